using System.Numerics;

namespace Homemerge.Engine.Ui;

/// <summary>
/// One thing the focus can stand on: what it is (in practice its object), its rectangle in the
/// primary canvas's units (y up), and an explicit place in the order. Targets of a lower
/// <see cref="Order"/> come first; equal ones go in reading order.
/// </summary>
public readonly record struct FocusTarget(object Key, Vector2 Min, Vector2 Max, int Order = 0)
{
    public Vector2 Centre => (Min + Max) / 2;
}
