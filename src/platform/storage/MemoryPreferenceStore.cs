namespace TopCover.Platform.Storage;

/// <summary>A preference store that lives only as long as the process: for tests and throw-away runs.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        Changed();
    }

    protected virtual void Changed()
    {
    }
}
