using Homemerge.Engine.Core;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Small numbers for the graphics, canvases and masks that draw-list items name, so that an
/// item holds no reference: the lists copied at every build are a quarter as long in memory,
/// and copying or clearing them needs no write barriers. Number 0 is none. A number given
/// back is handed out again only after the next build, whose list no longer names its old owner.
/// </summary>
internal static class DrawIds<T> where T : class
{
    private static T?[] owners = new T?[16];
    private static int next = 1;
    private static readonly Stack<int> free = new();
    private static readonly List<int> givenBack = new();

    static DrawIds() => ProcessState.Register(() =>
    {
        Array.Clear(owners);
        next = 1;
        free.Clear();
        givenBack.Clear();
    });

    /// <summary>A number for <paramref name="owner"/>, at most <paramref name="largest"/>.</summary>
    public static int Take(T owner, int largest)
    {
        int id;
        if (free.Count > 0) id = free.Pop();
        else
        {
            if (next > largest) throw new InvalidOperationException($"more than {largest} {typeof(T).Name} objects at once");
            id = next++;
            if (id >= owners.Length) Array.Resize(ref owners, owners.Length * 2);
        }
        owners[id] = owner;
        return id;
    }

    /// <summary>A number that fits an item's 16-bit field (canvases and masks).</summary>
    public static ushort TakeSmall(T owner) => (ushort)Take(owner, ushort.MaxValue);

    public static void GiveBack(int id)
    {
        if (id != 0) givenBack.Add(id);
    }

    public static T? Owner(int id) => owners[id];

    /// <summary>Every number handed out is below this.</summary>
    public static int Limit => owners.Length;

    /// <summary>At a build: numbers given back before it may be handed out again.</summary>
    public static void Recycle()
    {
        if (givenBack.Count == 0) return;
        foreach (var id in givenBack) free.Push(id);
        givenBack.Clear();
    }
}
