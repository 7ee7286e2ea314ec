/*
 * Replays the draws a test queued, first in first out, with ints and floats in separate queues so
 * that taking one kind never shifts the other.
 */
using Homemerge.Engine.Core;

namespace Homemerge.Game.Tests.Support;

/// <summary>Hands out queued draws; once a queue is empty it answers with the fallback.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> ints = new();
    private readonly Queue<float> floats = new();

    public int FallbackInt { get; set; } = 1;

    public float FallbackFloat { get; set; } = 0.5f;

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) ints.Enqueue(v);
        return this;
    }

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var v in values) floats.Enqueue(v);
        return this;
    }

    /// <summary>
    /// Queued and fallback values are both clamped into the range: a queued 9 for Range(0, 3) gives
    /// 2. The inner Max keeps the upper bound from dropping below min, which Math.Clamp would
    /// reject.
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        var v = ints.Count > 0 ? ints.Dequeue() : FallbackInt;
        return Math.Clamp(v, min, Math.Max(min, maxExclusive - 1));
    }

    public float Value() => floats.Count > 0 ? floats.Dequeue() : FallbackFloat;
}
