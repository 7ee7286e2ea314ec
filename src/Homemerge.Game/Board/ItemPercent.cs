namespace Homemerge.Game.Board;

/// <summary>One row of a drop table; <see cref="percent"/> is a fraction of 1.</summary>
public sealed class ItemPercent
{
    public required Item item;
    public float percent;
}
