using Homemerge.Engine.Core;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Small numbers for the canvases and masks that draw-list items name, so that an item holds
/// one reference instead of three and the lists copied at every build are half as long in
/// memory. Number 0 is none. A number given back is handed out again only after the next
/// build, whose list no longer names its old owner.
/// </summary>
internal static class DrawIds<T> where T : class
{
    private static T?[] owners = new T?[16];
    private static int next = 1;
    private static readonly Stack<ushort> free = new();
    private static readonly List<ushort> givenBack = new();

    static DrawIds() => ProcessState.Register(() =>
    {
        Array.Clear(owners);
        next = 1;
        free.Clear();
        givenBack.Clear();
    });

    public static ushort Take(T owner)
    {
        ushort id;
        if (free.Count > 0) id = free.Pop();
        else
        {
            if (next > ushort.MaxValue) throw new InvalidOperationException($"more than {ushort.MaxValue} {typeof(T).Name} objects at once");
            id = (ushort)next++;
            if (id >= owners.Length) Array.Resize(ref owners, owners.Length * 2);
        }
        owners[id] = owner;
        return id;
    }

    public static void GiveBack(ushort id)
    {
        if (id != 0) givenBack.Add(id);
    }

    public static T? Owner(ushort id) => owners[id];

    /// <summary>At a build: numbers given back before it may be handed out again.</summary>
    public static void Recycle()
    {
        if (givenBack.Count == 0) return;
        foreach (var id in givenBack) free.Push(id);
        givenBack.Clear();
    }
}
