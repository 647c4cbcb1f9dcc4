namespace TopCover.Platform.Analytics;

/// <summary>Drops every event: for worlds that report nowhere.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static readonly NullAnalyticsSink Instance = new();

    public void Activate(bool firstActivationAsUpdate)
    {
    }

    public void ReportEvent(string name, AnalyticsParameters parameters)
    {
    }

    public void SendEventsBuffer()
    {
    }
}
