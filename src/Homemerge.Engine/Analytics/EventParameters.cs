using System.Collections;

namespace Homemerge.Engine.Analytics;

/// <summary>
/// The parameters of an app event: keys in the order they were first added, each with a whole
/// number or a text (a null text is a key without a value).
/// </summary>
public sealed class EventParameters : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> entries = new();

    public EventParameters()
    {
    }

    /// <summary>A copy: changing one leaves the other as it was.</summary>
    public EventParameters(EventParameters source)
    {
        ArgumentNullException.ThrowIfNull(source);
        entries.AddRange(source.entries);
    }

    public int Count => entries.Count;

    /// <summary>The value of a key; null when the key is absent or has no value.</summary>
    public object? this[string key] => IndexOf(key) is var i and >= 0 ? entries[i].Value : null;

    public IEnumerable<string> Keys => entries.Select(e => e.Key);

    /// <exception cref="ArgumentException">The key is already there.</exception>
    public void Add(string key, int value) => AddEntry(key, value);

    /// <exception cref="ArgumentException">The key is already there.</exception>
    public void Add(string key, string? value) => AddEntry(key, value);

    /// <summary>Replaces the value of a key where it stands, or adds the key at the end.</summary>
    public void Set(string key, int value) => SetEntry(key, value);

    /// <summary>Replaces the value of a key where it stands, or adds the key at the end.</summary>
    public void Set(string key, string? value) => SetEntry(key, value);

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Every entry as key=value, in order; for messages and test failures.</summary>
    public override string ToString() => string.Join(" ", entries.Select(e => e.Key + "=" + e.Value));

    private void AddEntry(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (IndexOf(key) >= 0) throw new ArgumentException($"The parameter \"{key}\" is already there.", nameof(key));
        entries.Add(new(key, value));
    }

    private void SetEntry(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = IndexOf(key);
        if (i >= 0) entries[i] = new(key, value);
        else entries.Add(new(key, value));
    }

    private int IndexOf(string key)
    {
        for (var i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }
}
