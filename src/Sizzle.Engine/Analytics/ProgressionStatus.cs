/*
 * Status of a progression event; LocalGameAnalytics records the member's name, not its number.
 */
namespace Sizzle.Engine.Analytics;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
}
