using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Effects;

/// <summary>
/// A burst of particles: emitted from its object's position when it becomes active (so
/// deactivating and activating it restarts it), moved by speed and gravity, sized and
/// coloured over their life. It has stopped when every particle has died. The particles live
/// in world space: 3D units in a room, canvas units under a canvas.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[64];
    // Effects draw from their own sequence, so showing one never shifts the game's random draws.
    private static readonly SeededRandom effectsRandom = new(7919);
    private int count;

    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles emitted at once when the system plays.</summary>
    public int BurstCount { get; set; } = 24;

    /// <summary>Seconds each particle lives, drawn between the two values.</summary>
    public float LifetimeMin { get; set; } = 0.6f;

    public float LifetimeMax { get; set; } = 1.0f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    /// <summary>Acceleration along world -Y, in units per second squared.</summary>
    public float Gravity { get; set; } = 2f;

    /// <summary>Particles start at a random point of this sphere around the object.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Directions are spread over the upper hemisphere (1) or the whole sphere (0).</summary>
    public float Upwards { get; set; } = 0.5f;

    public float StartSize { get; set; } = 0.12f;

    /// <summary>Size at the end of life, as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Picture each particle draws (an atlas name), or none for a soft dot.</summary>
    public string? Texture { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles inside this volume (in a room) are reported to <see cref="ParticlesInsideTrigger"/> each frame.</summary>
    public BoxCollider? TriggerVolume { get; set; }

    /// <summary>On a canvas, the trigger is an interface rectangle instead (particles inside it count).</summary>
    public RectTransform? TriggerRect { get; set; }

    /// <summary>Told each frame in which some particles are inside the trigger.</summary>
    public event Action<ParticleSystem>? ParticlesInsideTrigger;

    public int ParticleCount => count;

    /// <summary>Nothing emitted is alive any more (or nothing was emitted).</summary>
    public bool IsStopped => count == 0;

    /// <summary>Starts the burst afresh.</summary>
    public void Play()
    {
        count = 0;
        Emit(BurstCount);
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Adds particles now, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int n)
    {
        ensureCapacity();
        var random = effectsRandom;
        var origin = Transform.Position;
        for (var i = 0; i < n && count < MaxParticles; i++)
        {
            var dir = randomDirection(random);
            var lifetime = lerp(LifetimeMin, LifetimeMax, random.Value());
            particles[count] = new Particle
            {
                Position = origin + randomDirection(random) * (ShapeRadius * random.Value()),
                Velocity = dir * lerp(SpeedMin, SpeedMax, random.Value()),
                RemainingLifetime = lifetime,
                StartLifetime = lifetime,
                StartSize = StartSize,
                Slot = count,
            };
            count++;
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        var n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="n"/> of <paramref name="from"/>.</summary>
    public void SetParticles(Particle[] from, int n)
    {
        n = Math.Min(n, Math.Min(from.Length, MaxParticles));
        ensureCapacity();
        Array.Copy(from, particles, n);
        count = n;
        for (var i = 0; i < count; i++) particles[i].Slot = i;
        removeDead();
    }

    /// <summary>The particles inside <see cref="TriggerVolume"/> now; returns how many.</summary>
    public int GetTriggerParticles(List<Particle> into)
    {
        into.Clear();
        for (var i = 0; i < count; i++)
            if (insideTrigger(particles[i].Position)) into.Add(particles[i]);
        return into.Count;
    }

    /// <summary>Writes particles read by <see cref="GetTriggerParticles"/> back to their slots.</summary>
    public void SetTriggerParticles(List<Particle> from)
    {
        foreach (var p in from)
            if (p.Slot >= 0 && p.Slot < count) particles[p.Slot] = p;
        removeDead();
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * lerp(1f, EndSizeFactor, p.Age);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age);

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    protected override void OnUpdate() => Simulate(Core.EngineTime.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (count == 0) return;
        var fall = new Vector3(0, -Gravity * dt, 0);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.RemainingLifetime -= dt;
        }
        removeDead();
        if (ParticlesInsideTrigger != null && anyInsideTrigger()) ParticlesInsideTrigger(this);
    }

    protected internal override void OnCloned(Component source)
    {
        // The copy starts empty with its own buffer; the template's particles stay the template's.
        particles = new Particle[Math.Max(1, MaxParticles)];
        count = 0;
        ParticlesInsideTrigger = null;
    }

    private bool anyInsideTrigger()
    {
        for (var i = 0; i < count; i++)
            if (insideTrigger(particles[i].Position)) return true;
        return false;
    }

    private bool insideTrigger(Vector3 position)
    {
        if (TriggerVolume is { IsAlive: true } volume && volume.Contains(position)) return true;
        return TriggerRect is { IsAlive: true } rect && rect.ContainsWorldPoint(new Vector2(position.X, position.Y));
    }

    private void removeDead()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            if (particles[r].RemainingLifetime <= 0) continue;
            particles[w] = particles[r];
            particles[w].Slot = w;
            w++;
        }
        count = w;
    }

    private void ensureCapacity()
    {
        if (particles.Length < MaxParticles) Array.Resize(ref particles, MaxParticles);
    }

    private Vector3 randomDirection(IRandom random)
    {
        // Uniform on the sphere, then folded towards +Y as far as Upwards asks.
        var z = random.Value() * 2 - 1;
        var a = random.Value() * MathF.PI * 2;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var v = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        if (v.Y < 0 && random.Value() < Upwards) v.Y = -v.Y;
        return v;
    }

    private static float lerp(float a, float b, float t) => a + (b - a) * t;
}
