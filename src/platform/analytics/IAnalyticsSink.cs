namespace TopCover.Platform.Analytics;

/// <summary>The analytics SDK as the game sees it: named events with ordered parameters.</summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Starts the SDK. With <paramref name="firstActivationAsUpdate"/> the first activation on this device
    /// counts as an update of an existing install rather than a new install.
    /// </summary>
    void Activate(bool firstActivationAsUpdate);

    void ReportEvent(string name, AnalyticsParameters parameters);

    /// <summary>Sends the buffered events at once.</summary>
    void SendEventsBuffer();
}
