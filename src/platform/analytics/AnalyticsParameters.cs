/*
 * Chained Add calls build up one event's list, which LocalAnalyticsSink walks through Items to
 * write JSON in the same order.
 */
namespace TopCover.Platform.Analytics;

/// <summary>The parameters of one analytics event: keys in insertion order, values integers or strings.</summary>
public sealed class AnalyticsParameters
{
    private readonly List<KeyValuePair<string, object>> items = [];

    public IReadOnlyList<KeyValuePair<string, object>> Items => items;

    public int Count => items.Count;

    public AnalyticsParameters Add(string key, int value)
    {
        // A repeated key is appended, not replaced.
        items.Add(new(key, value));
        return this;
    }

    public AnalyticsParameters Add(string key, string value)
    {
        items.Add(new(key, value));
        return this;
    }

    /// <summary>
    /// Linear scan: a repeated key gives its first value, an absent one throws
    /// InvalidOperationException.
    /// </summary>
    public object this[string key] => items.First(item => item.Key == key).Value;

    public IEnumerable<string> Keys => items.Select(item => item.Key);
}
