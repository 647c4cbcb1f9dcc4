/*
 * Keeps integers in a table in memory and calls Changed after an edit that alters it.
 * FilePreferenceStore overrides that hook to save, and fills Stored directly while loading so that
 * no write is triggered.
 */
namespace TopCover.Platform.Storage;

/// <summary>A preference store that lives only as long as the process: for tests and throw-away runs.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly SortedDictionary<string, int> Stored = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => Stored;

    public bool HasKey(string key) => Stored.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Stored.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        // An equal value skips Changed, but storing 0 under a missing key still counts as a
        // change.
        if (Stored.TryGetValue(key, out var old) && old == value)
            return;
        Stored[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (Stored.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (Stored.Count == 0)
            return;
        Stored.Clear();
        Changed();
    }

    protected virtual void Changed()
    {
    }
}
