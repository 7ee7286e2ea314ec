namespace Homemerge.Engine.Storage;

/// <summary>In-memory store with the same typed semantics as the SQLite one, for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int Reads { get; private set; }

    public int Writes { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Read(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, BoxCache.Int(value));

    public void SetFloat(string key, float value) => Write(key, value);

    public void SetString(string key, string value) => Write(key, value);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Commits so far; memory has nothing to make durable.</summary>
    public int Commits { get; private set; }

    public void Commit() => Commits++;

    private readonly Dictionary<string, MemoryPreferenceStore> copies = new(StringComparer.Ordinal);

    /// <summary>The copies set aside so far, by the name each got.</summary>
    public IReadOnlyDictionary<string, MemoryPreferenceStore> Copies => copies;

    /// <summary>Memory has no commits to go by: the copy holds every value as it is now.</summary>
    public string SetCopyAside(string tag)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(tag);
        var name = tag;
        for (var n = 2; copies.ContainsKey(name); n++) name = tag + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var copy = new MemoryPreferenceStore();
        foreach (var (key, value) in values) copy.values[key] = value;
        copies[name] = copy;
        return $"the copy \"{name}\" in memory";
    }

    private T Read<T>(string key, T defaultValue)
    {
        Reads++;
        // A value stored under another type reads as the default, as on the real store.
        return values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Writes++;
        values[key] = value;
    }
}
