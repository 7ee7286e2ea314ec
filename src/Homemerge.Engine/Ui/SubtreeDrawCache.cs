using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Where an object's part of the draw list lay in the last build that went over it, and how
/// that part splits among its children: a later build copies the parts of unchanged children
/// from the previous list in one piece each run, and goes only into the children a change
/// passed up through. Parts are kept relative to the object's own start, so they stay true
/// while the object's part is copied whole. A part runs in walk order and may span layers (a
/// lifted chip's own canvas); its items name their layers.
/// </summary>
internal sealed class SubtreeDrawCache
{
    /// <summary>Where a child's items and layers end in its parent's part (relative to the part's start), and the generation of the child's own part.</summary>
    public struct Slot
    {
        public int ItemEnd;
        public int LayerEnd;
        public int Gen;
    }

    private static readonly Transform[] NoChildren = Array.Empty<Transform>();
    private static readonly Slot[] NoSlots = Array.Empty<Slot>();

    /// <summary>Names the recorded part; a parent's slot for this object names the generation it holds.</summary>
    public int Gen;

    /// <summary>The layer (none outside every canvas) and the clip the part was made under.</summary>
    public Canvas? Layer;

    public RectMask? Clip;

    /// <summary>Items and layers of the whole part, and of the object's own (its graphics, the layer its canvas opens).</summary>
    public int Count, LayerCount, OwnCount, OwnLayers;

    /// <summary>The children in draw order as recorded, and their slots.</summary>
    public Transform[] Children = NoChildren;

    public Slot[] Slots = NoSlots;

    public int ChildCount;

    // What a pass that finds children by themselves writes while it reads the recorded ones; swapped after.
    public Transform[] SpareChildren = NoChildren;

    public Slot[] SpareSlots = NoSlots;

    /// <summary>A change passed up through it, or happened at it, since its part was recorded.</summary>
    public bool Stale = true;

    /// <summary>The change was at the object itself (its components, its flag, its children's list): every child is gone over.</summary>
    public bool SelfChanged = true;

    /// <summary>The children a change passed up through, when only those need going over.</summary>
    public List<Transform>? Dirty;

    /// <summary>For a scene root: where its part started in the build <see cref="Build"/>.</summary>
    public int Start, LayerStart;

    public long Build = -1;

    public void MarkDirty(Transform child)
    {
        Dirty ??= new List<Transform>(2);
        for (var i = 0; i < Dirty.Count; i++)
            if (ReferenceEquals(Dirty[i], child)) return;
        Dirty.Add(child);
    }

    /// <summary>Room for <paramref name="count"/> children in the recorded arrays.</summary>
    public void EnsureRecorded(int count)
    {
        if (Children.Length >= count) return;
        Children = new Transform[count];
        Slots = new Slot[count];
    }

    /// <summary>Room for <paramref name="count"/> children in the spare arrays.</summary>
    public void EnsureSpare(int count)
    {
        if (SpareChildren.Length >= count) return;
        SpareChildren = new Transform[count];
        SpareSlots = new Slot[count];
    }

    public void SwapSpare()
    {
        (Children, SpareChildren) = (SpareChildren, Children);
        (Slots, SpareSlots) = (SpareSlots, Slots);
    }
}
