namespace Homemerge.Engine.Ui;

/// <summary>
/// The part of the draw list an object's subtree gave the last time it was gone over, kept for
/// subtrees without canvases so that a change elsewhere (one chip) does not walk them again
/// (nor the room's 3D objects, which give nothing).
/// </summary>
internal sealed class SubtreeDrawCache
{
    public readonly List<UiTree.DrawItem> Items = new();

    /// <summary>
    /// The layer and the clip the items were made for: under another, they are made again. No
    /// layer: a subtree outside every canvas, with none under it, that gives nothing.
    /// </summary>
    public Canvas? Layer;

    public RectMask? Clip;

    public bool Stale = true;

    /// <summary>
    /// Stale because its subtree could not be kept (a canvas in it), not because a change was
    /// passed up through it: the kept parts above it may still be current.
    /// </summary>
    public bool OutOfUse;

    /// <summary>The last build that found a change under it.</summary>
    public long ChangedAt = -2;
}
