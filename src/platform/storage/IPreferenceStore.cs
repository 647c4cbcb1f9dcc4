namespace TopCover.Platform.Storage;

/// <summary>The key-value store of integers that keeps small settings and counters across runs.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    void DeleteAll();
}
