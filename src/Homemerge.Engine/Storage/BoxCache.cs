namespace Homemerge.Engine.Storage;

/// <summary>
/// Boxed copies of the small whole numbers that saves write all the time (cells, counts, ids),
/// made once: a store keeps values as objects, and a box per write is garbage per action.
/// </summary>
internal static class BoxCache
{
    private const int Lowest = -1;
    private const int Highest = 4095;
    private static readonly object[] ints = Make(i => i);
    private static readonly object[] longs = Make(i => (long)i);

    private static object[] Make(Func<int, object> box)
    {
        var boxes = new object[Highest - Lowest + 1];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = box(i + Lowest);
        return boxes;
    }

    public static object Int(int value) => value is >= Lowest and <= Highest ? ints[value - Lowest] : value;

    public static object Long(int value) => value is >= Lowest and <= Highest ? longs[value - Lowest] : (long)value;
}
