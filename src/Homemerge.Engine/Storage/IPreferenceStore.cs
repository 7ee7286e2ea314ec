namespace Homemerge.Engine.Storage;

/// <summary>
/// Persistent key-value store of int, float and string values; a key is always used with one
/// type. A change reads back at once; it becomes durable at the next <see cref="Commit"/>,
/// together with every other change since the last one, or not at all.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every change since the last commit durable as one whole.</summary>
    void Commit();

    /// <summary>
    /// Sets a copy of the save aside under a name made from <paramref name="tag"/>, before the
    /// game clears what it holds, and says where it went. The store itself does not change.
    /// </summary>
    /// <exception cref="IOException">No copy could be made; nothing was set aside.</exception>
    string SetCopyAside(string tag);
}
