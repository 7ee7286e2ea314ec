using Homemerge.Engine.Core;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Board;

/// <summary>
/// One value of a chip's saved record, under <see cref="Chip.keyOf"/>(id, suffix), kept after it
/// is read: while the kept value is still <c>unread</c> a read goes to the store (an absent key
/// gives <c>fallback</c>), and a write saves and keeps. The key is made only then, so reading a
/// kept value allocates nothing. A whole number is saved as one; a date-time as
/// <see cref="SavedDateTime"/> text, an absent one as <see cref="Chip.DefaultDateText"/>.
/// </summary>
public struct ChipRecordValue<T> where T : struct, IEquatable<T>
{
    private readonly string suffix;
    private readonly T unread;
    private readonly T fallback;
    private T kept;

    public ChipRecordValue(string suffix, T unread, T fallback)
    {
        if (typeof(T) != typeof(int) && typeof(T) != typeof(DateTime))
            throw new NotSupportedException("a chip record holds whole numbers and date-times, not " + typeof(T).Name);
        this.suffix = suffix;
        this.unread = unread;
        this.fallback = fallback;
        kept = unread;
    }

    public T read(int chipId)
    {
        if (kept.Equals(unread)) kept = load(Chip.keyOf(chipId, suffix), fallback);
        return kept;
    }

    public void write(int chipId, T value)
    {
        save(Chip.keyOf(chipId, suffix), value);
        kept = value;
    }

    // The type tests are constants once T is known, and a cast through object between equal
    // value types boxes nothing.
    private static T load(string key, T fallback)
    {
        if (typeof(T) == typeof(int)) return (T)(object)Platform.Store.GetInt(key, (int)(object)fallback);
        return (T)(object)SavedDateTime.read(Platform.Store.GetString(key, Chip.DefaultDateText), (DateTime)(object)fallback);
    }

    private static void save(string key, T value)
    {
        if (typeof(T) == typeof(int)) SaveController.save(key, (int)(object)value);
        else SaveController.save(key, SavedDateTime.write((DateTime)(object)value));
    }
}
