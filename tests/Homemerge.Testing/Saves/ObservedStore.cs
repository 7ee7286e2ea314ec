using Homemerge.Engine.Storage;

namespace Homemerge.Testing.Saves;

/// <summary>A store that tells when each commit starts and ends, for crash tests that stop the game there.</summary>
public sealed class ObservedStore : IPreferenceStore
{
    private readonly IPreferenceStore inner;

    public ObservedStore(IPreferenceStore inner) => this.inner = inner;

    /// <summary>Commits begun so far.</summary>
    public int Commits { get; private set; }

    /// <summary>Told with the commit's number before it writes anything.</summary>
    public Action<int>? BeforeCommit { get; set; }

    /// <summary>Told with the commit's number once it is durable.</summary>
    public Action<int>? AfterCommit { get; set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void SetFloat(string key, float value) => inner.SetFloat(key, value);

    public void SetString(string key, string value) => inner.SetString(key, value);

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public string SetCopyAside(string tag) => inner.SetCopyAside(tag);

    public void Commit()
    {
        Commits++;
        BeforeCommit?.Invoke(Commits);
        inner.Commit();
        AfterCommit?.Invoke(Commits);
    }
}
