/*
 * Keeps no values of its own: each call goes straight to the wrapped store and none passes through
 * another member here, so a subclass that must see every set and delete has to override all three
 * setters and both deletes.
 */
using Homemerge.Engine.Storage;

namespace Homemerge.Testing.Saves;

/// <summary>A store that passes everything on to another; a test's store overrides only what it changes.</summary>
public abstract class StoreWrapper : IPreferenceStore
{
    protected StoreWrapper(IPreferenceStore inner) => Inner = inner;

    /// <summary>
    /// Fixed at construction; overrides reach the wrapped store through it or through the base
    /// member.
    /// </summary>
    protected IPreferenceStore Inner { get; }

    public virtual int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

    public virtual float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);

    public virtual string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

    public virtual void SetInt(string key, int value) => Inner.SetInt(key, value);

    public virtual void SetFloat(string key, float value) => Inner.SetFloat(key, value);

    public virtual void SetString(string key, string value) => Inner.SetString(key, value);

    public virtual bool HasKey(string key) => Inner.HasKey(key);

    public virtual void DeleteKey(string key) => Inner.DeleteKey(key);

    public virtual void DeleteAll() => Inner.DeleteAll();

    /// <summary>
    /// Sets and deletes have already reached the inner store by now, so overriding this alone holds
    /// back only the commit.
    /// </summary>
    public virtual void Commit() => Inner.Commit();

    public virtual string SetCopyAside(string tag) => Inner.SetCopyAside(tag);
}
