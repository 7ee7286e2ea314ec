namespace Homemerge.Engine.Storage;

/// <summary>Reads that tell a damaged value from a missing one.</summary>
public static class PreferenceStoreReads
{
    /// <summary>
    /// The int under <paramref name="key"/>; false when the key is absent or holds a value of
    /// another kind (which <see cref="IPreferenceStore.HasKey"/> then still finds).
    /// </summary>
    public static bool TryGetInt(this IPreferenceStore store, string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        value = 0;
        if (!store.HasKey(key)) return false;
        // A value of another kind reads as whatever default is asked for; an int reads as itself both times.
        var low = store.GetInt(key, int.MinValue);
        if (low != int.MinValue || store.GetInt(key, int.MaxValue) == int.MinValue)
        {
            value = low;
            return true;
        }
        return false;
    }

    /// <summary>What the key holds, for a warning: the value of whichever kind it is, quoted when text.</summary>
    public static string Describe(this IPreferenceStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key)) return "nothing";
        if (store.TryGetInt(key, out var i)) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var f = store.GetFloat(key, float.NaN);
        if (!float.IsNaN(f) || store.GetFloat(key, 1f) != 1f) return f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "\"" + store.GetString(key, "") + "\"";
    }
}
