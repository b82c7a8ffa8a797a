/// <summary>Reports level start and completion to the analytics services.</summary>
public class AnalyticsController : Behaviour
{
}
