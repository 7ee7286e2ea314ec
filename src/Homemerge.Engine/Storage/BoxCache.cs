namespace Homemerge.Engine.Storage;

/// <summary>
/// Boxed copies of the small whole numbers that saves write all the time (cells, counts, ids),
/// each made the first time it is written: a store keeps values as objects, and a box per write
/// is garbage per action.
/// </summary>
internal static class BoxCache
{
    private const int Lowest = -1;
    private const int Highest = 4095;
    private static readonly object?[] ints = new object?[Highest - Lowest + 1];
    private static readonly object?[] longs = new object?[Highest - Lowest + 1];

    public static object Int(int value) => value is >= Lowest and <= Highest ? ints[value - Lowest] ??= value : value;

    public static object Long(int value) => value is >= Lowest and <= Highest ? longs[value - Lowest] ??= (long)value : (long)value;
}
