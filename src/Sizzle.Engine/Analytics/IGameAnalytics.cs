namespace Sizzle.Engine.Analytics;

/// <summary>A game-analytics service that counts progression through a game's levels.</summary>
public interface IGameAnalytics
{
    void Initialize();

    /// <summary>Sends a progression event with one progression level, such as a level number.</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression);
}
