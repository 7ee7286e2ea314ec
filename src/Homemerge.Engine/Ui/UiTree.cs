using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// The interface in draw order: canvas layers by sorting order (then the order they were
/// found in), inside a layer depth-first in sibling order. A disabled canvas draws nothing
/// under it. Hit testing walks the same order backwards.
/// </summary>
/// <remarks>
/// This file holds the finished list and when it is made again; the walk that makes it, the
/// sort into layers, hit testing and the conversions between canvases are the other parts.
/// </remarks>
public static partial class UiTree
{
    // The list changes only when the tree's shape does (see SceneChanges): most frames and
    // pointer events copy the one made last.
    private static readonly List<DrawItem> drawList = new();
    private static Canvas? collectedPrimary;
    private static long collectedAt = -1;
    private static long builds;

    static UiTree() => Core.ProcessState.Register(() =>
    {
        drawList.Clear();
        walked.Clear();
        walkedBefore.Clear();
        found.Clear();
        foundBefore.Clear();
        collectedPrimary = null;
        collectedAt = -1;
        Array.Clear(targetRects);
        // Objects that outlive a reset must not find their parts in the emptied lists.
        builds += 2;
    });

    /// <summary>
    /// The first root canvas in scene order (the game's main canvas), as of the last
    /// <see cref="Collect"/>. Pointer positions are given in its units.
    /// </summary>
    public static Canvas? PrimaryCanvas { get; private set; }

    /// <summary>
    /// Changes whenever the list <see cref="Collect"/> gives may have changed; the same value
    /// means the same graphics in the same order.
    /// </summary>
    public static long Version => SceneChanges.Structure;

    /// <summary>Fills <paramref name="into"/> with every visible graphic in draw order.</summary>
    public static void Collect(List<DrawItem> into)
    {
        var current = Current;
        into.Clear();
        into.AddRange(current);
    }

    /// <summary>
    /// Every visible graphic in draw order, without a copy: the list is rebuilt in place at the
    /// next structure change, so read it only where nothing can change the tree meanwhile.
    /// </summary>
    internal static List<DrawItem> Current
    {
        get
        {
            if (collectedAt != SceneChanges.Structure)
            {
                Build(drawList);
                collectedPrimary = PrimaryCanvas;
                collectedAt = SceneChanges.Structure;
            }
            PrimaryCanvas = collectedPrimary;
            return drawList;
        }
    }
}
