using System.Numerics;
using Homemerge.Engine.Input;

namespace Homemerge.Engine.Ui;

/// <summary>
/// The order the focus goes through a set of targets and where a direction takes it: reading
/// order (rows from the top, each from the left), Next and Previous wrapping round, an arrow to
/// the nearest target that way.
/// </summary>
public static class FocusOrder
{
    // Rows are found by a sweep over the targets sorted by height: kept between calls, so sorting allocates nothing.
    private static readonly Comparison<FocusTarget> byExplicitThenHeight = (a, b) =>
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        return b.Centre.Y.CompareTo(a.Centre.Y);
    };

    private static readonly List<FocusTarget> row = new();

    private static readonly Comparison<FocusTarget> byLeft = (a, b) =>
    {
        var x = a.Min.X.CompareTo(b.Min.X);
        return x != 0 ? x : b.Centre.Y.CompareTo(a.Centre.Y);
    };

    /// <summary>
    /// Sorts into the order Tab goes: by explicit order, then in rows from the top, each row from
    /// the left. A target belongs to the row of the highest target whose height its middle lies within.
    /// </summary>
    public static void Sort(List<FocusTarget> targets)
    {
        targets.Sort(byExplicitThenHeight);
        var start = 0;
        while (start < targets.Count)
        {
            var leader = targets[start];
            var end = start + 1;
            while (end < targets.Count && targets[end].Order == leader.Order && targets[end].Centre.Y > leader.Min.Y) end++;
            if (end - start > 1)
            {
                row.Clear();
                for (var i = start; i < end; i++) row.Add(targets[i]);
                row.Sort(byLeft);
                for (var i = start; i < end; i++) targets[i] = row[i - start];
            }
            start = end;
        }
    }

    /// <summary>The index of a key in the targets, or -1.</summary>
    public static int IndexOf(IReadOnlyList<FocusTarget> targets, object? key)
    {
        if (key == null) return -1;
        for (var i = 0; i < targets.Count; i++)
            if (Equals(targets[i].Key, key)) return i;
        return -1;
    }

    /// <summary>One step through sorted targets, wrapping round; from none, Next starts at the first and Previous at the last.</summary>
    public static int Step(int count, int from, bool forward)
    {
        if (count == 0) return -1;
        if (from < 0 || from >= count) return forward ? 0 : count - 1;
        return forward ? (from + 1) % count : (from - 1 + count) % count;
    }

    /// <summary>
    /// The target an arrow leads to from <paramref name="from"/>: of those whose middle lies that
    /// way, the nearest, the distance across the direction counting double, so the arrow keeps to
    /// its line. None that way: it stays (-1 when there is none to start from).
    /// </summary>
    public static int Nearest(IReadOnlyList<FocusTarget> targets, int from, GameAction direction)
    {
        if (from < 0 || from >= targets.Count) return targets.Count > 0 ? 0 : -1;
        var at = targets[from].Centre;
        var best = from;
        var bestScore = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == from) continue;
            var d = targets[i].Centre - at;
            var (along, across) = direction switch
            {
                GameAction.Up => (d.Y, d.X),
                GameAction.Down => (-d.Y, d.X),
                GameAction.Left => (-d.X, d.Y),
                GameAction.Right => (d.X, d.Y),
                _ => (0f, 0f),
            };
            if (along <= 0.5f) continue;
            var score = along + 2 * MathF.Abs(across);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Where an action moves the focus among sorted targets: Next/Previous through the order, a direction to the nearest; other actions leave it.</summary>
    public static int Move(IReadOnlyList<FocusTarget> targets, int from, GameAction action) => action switch
    {
        GameAction.Next => Step(targets.Count, from, forward: true),
        GameAction.Previous => Step(targets.Count, from, forward: false),
        GameAction.Up or GameAction.Down or GameAction.Left or GameAction.Right => Nearest(targets, from, action),
        _ => from,
    };
}
