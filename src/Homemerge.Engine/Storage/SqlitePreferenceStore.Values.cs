using System.Text;

namespace Homemerge.Engine.Storage;

/// <summary>Reading and changing values: served from the cache, changes held until the next commit.</summary>
public sealed partial class SqlitePreferenceStore
{
    public int GetInt(string key, int defaultValue = 0) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Read(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, IntType, BoxCache.Long(value), BoxCache.Int(value));

    public void SetFloat(string key, float value)
    {
        // SQLite refuses NaN, so it is kept as NULL and read back as NaN.
        if (float.IsNaN(value)) Write(key, FloatType, DBNull.Value, float.NaN);
        else Write(key, FloatType, (double)value, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var stored = AsStored(value);
        Write(key, StringType, stored, stored);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return cache.ContainsKey(AsStored(key));
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stored = AsStored(key);
            cache.Remove(stored);
            pending[stored] = (null, null);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            cache.Clear();
            pending.Clear();
            pendingDeleteAll = true;
        }
    }

    private T Read<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return cache.TryGetValue(AsStored(key), out var v) && v is T typed ? typed : defaultValue;
        }
    }

    private void Write(string key, string type, object databaseValue, object cachedValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stored = AsStored(key);
            cache[stored] = cachedValue;
            pending[stored] = (type, databaseValue);
        }
    }

    /// <summary>
    /// The string as it reads back after a restart. SQLite keeps UTF-8, where a lone surrogate
    /// becomes U+FFFD; the cache must hold the same text or a key would change on restart.
    /// </summary>
    private static string AsStored(string s) =>
        s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0 ? s : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
}
