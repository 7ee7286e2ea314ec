using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Effects;

/// <summary>One live particle, in world space. Read and written back through its system.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left; a particle whose remaining lifetime is 0 or less is removed.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
    public float StartSize;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Age => StartLifetime > 0 ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;

    /// <summary>Slot in its system, so a list of particles can be written back.</summary>
    internal int Slot;
}
