namespace Homemerge.Engine.Ui;

/// <summary>
/// The walk's items put in layer order. The walk records them as runs of one layer as it adds
/// them; the runs are then counted per layer and copied to their place, so the draw list is
/// the walk's items sorted by layer without sorting items one by one.
/// </summary>
public static partial class UiTree
{
    private static readonly List<int> order = new();
    private static int[] rankOfLayer = new int[16];
    private static int[] perRank = new int[16];
    private static readonly List<Run> runs = new();

    /// <summary>The walk's items in layer order: layers by sorting order, then in the order found; inside a layer as walked.</summary>
    private static void Sort(List<DrawItem> into)
    {
        PrimaryCanvas = null;
        order.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            order.Add(i);
            if (found[i].Top) PrimaryCanvas ??= found[i].Canvas;
        }
        // Insertion sort keeps the found order among equal sorting orders and allocates nothing.
        for (var i = 1; i < order.Count; i++)
        {
            var index = order[i];
            var sorting = found[index].Canvas.SortingOrder;
            var j = i - 1;
            while (j >= 0 && found[order[j]].Canvas.SortingOrder > sorting)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = index;
        }
        if (rankOfLayer.Length < DrawIds<Canvas>.Limit) rankOfLayer = new int[DrawIds<Canvas>.Limit];
        if (perRank.Length < order.Count + 1) perRank = new int[Math.Max(order.Count + 1, perRank.Length * 2)];
        for (var rank = 0; rank < order.Count; rank++) rankOfLayer[found[order[rank]].Canvas.DrawId] = rank;
        // The walk's items come in long runs of one layer (a lifted chip's layer breaks the
        // board's in two): each run is counted, then copied to its place in one piece.
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(walked);
        var walkRuns = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
        Array.Clear(perRank, 0, order.Count + 1);
        foreach (var run in walkRuns) perRank[rankOfLayer[run.LayerId] + 1] += run.Length;
        for (var rank = 1; rank <= order.Count; rank++) perRank[rank] += perRank[rank - 1];
        into.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(into, items.Length);
        var sorted = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into);
        foreach (var run in walkRuns)
        {
            var rank = rankOfLayer[run.LayerId];
            items.Slice(run.Start, run.Length).CopyTo(sorted.Slice(perRank[rank], run.Length));
            perRank[rank] += run.Length;
        }
    }

    private readonly record struct Run(int Start, int Length, ushort LayerId);

    /// <summary>The walk's items as runs of one layer, so that sorting them by layer copies runs, not items.</summary>
    private static void AddRun(int start, int length, ushort layerId)
    {
        if (runs.Count > 0 && runs[^1].LayerId == layerId)
        {
            var last = runs[^1];
            runs[^1] = last with { Length = last.Length + length };
            return;
        }
        runs.Add(new Run(start, length, layerId));
    }
}
