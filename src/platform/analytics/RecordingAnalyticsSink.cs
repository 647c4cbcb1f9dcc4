namespace TopCover.Platform.Analytics;

/// <summary>Keeps every event in memory, and which of them were sent: for tests and headless reports.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<(string Name, AnalyticsParameters Parameters)> events = [];

    public IReadOnlyList<(string Name, AnalyticsParameters Parameters)> Events => events;

    /// <summary>How many of <see cref="Events"/> have left through <see cref="SendEventsBuffer"/>.</summary>
    public int SentCount { get; private set; }

    public bool? FirstActivationAsUpdate { get; private set; }

    public int Activations { get; private set; }

    public void Activate(bool firstActivationAsUpdate)
    {
        Activations++;
        FirstActivationAsUpdate = firstActivationAsUpdate;
    }

    public void ReportEvent(string name, AnalyticsParameters parameters) => events.Add((name, parameters));

    public void SendEventsBuffer() => SentCount = events.Count;

    public IEnumerable<AnalyticsParameters> Named(string name) =>
        events.Where(entry => entry.Name == name).Select(entry => entry.Parameters);

    public void Clear()
    {
        events.Clear();
        SentCount = 0;
    }
}
