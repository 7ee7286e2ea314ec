/*
 * Checks particle bursts by building small scenes and stepping the frame loop by fixed times, so
 * that expected counts, places and speeds can be worked out by hand. Most tests take their system
 * from one helper; the trigger test builds its own scene, because it needs a collider and must
 * hold the burst back until its handler is attached. Each test starts from reset process-wide
 * engine state and belongs to the collection that does not run in parallel.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;

namespace Homemerge.Engine.Tests.Rendering;

/// <summary>Particle bursts: play on activation, die over their life, clone, and meet a trigger volume.</summary>
[Collection("Engine")]
public sealed class ParticleTests
{
    public ParticleTests() => ProcessState.Reset();

    /// <summary>
    /// Builds the system inside the scene body, where objects are created together once the body
    /// has returned. The settings made after AddComponent therefore still shape the first burst,
    /// and the caller gets a system that has already played. A zero radius puts all particles
    /// exactly at (1, 2, 3).
    /// </summary>
    private static ParticleSystem burst(int count = 10, float life = 1f)
    {
        ParticleSystem? ps = null;
        DelegateScene.Load(() =>
        {
            var go = new GameObject("Burst");
            go.Transform.LocalPosition = new Vector3(1, 2, 3);
            ps = go.AddComponent<ParticleSystem>();
            ps.BurstCount = count;
            ps.MaxParticles = count;
            // Equal limits leave no random spread, so the whole burst dies at the same time.
            ps.LifetimeMin = ps.LifetimeMax = life;
            ps.ShapeRadius = 0;
        });
        return ps!;
    }

    [Fact]
    public void a_burst_plays_when_activated_dies_over_its_life_and_plays_again_on_reactivation()
    {
        var ps = burst(count: 12, life: 0.5f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.All(ps.Live.ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p.Position));
        FrameLoop.RunFrame(0.1);
        var moved = ps.Live[0];
        Assert.NotEqual(new Vector3(1, 2, 3), moved.Position);
        Assert.True(ps.SizeOf(moved) < ps.StartSize);
        // With the frame above this makes 0.6 seconds, past the life of 0.5.
        for (var i = 0; i < 5; i++) FrameLoop.RunFrame(0.1);
        Assert.True(ps.IsStopped);

        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void gravity_pulls_particles_down_over_time()
    {
        var ps = burst(count: 20, life: 5f);
        ps.Gravity = 10;
        var start = ps.Live.ToArray().Select(p => p.Velocity.Y).Average();
        FrameLoop.RunFrame(0.5);
        var later = ps.Live.ToArray().Select(p => p.Velocity.Y).Average();
        // Gravity of 10 over 0.5 seconds takes 5 off each vertical speed. Averages are compared
        // because the particles start in different directions, and the life of 5 keeps all 20 in
        // both averages.
        Assert.Equal(start - 5, later, 3);
    }

    [Fact]
    public void particles_read_and_written_back_keep_their_changes_and_a_zero_life_removes_them()
    {
        var ps = burst(count: 6);
        var buffer = new Particle[ps.MaxParticles];
        var n = ps.GetParticles(buffer);
        for (var i = 0; i < n; i++)
        {
            buffer[i].Velocity = Vector3.Zero;
            buffer[i].Position = new Vector3(i, 0, 0);
        }
        // The write-back itself drops the dead particle, with no frame in between. The others keep
        // their order, so the one placed at x = 1 moves up to index 0.
        buffer[0].RemainingLifetime = 0;
        ps.SetParticles(buffer, n);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(new Vector3(1, 0, 0), ps.Live[0].Position);
    }

    [Fact]
    public void a_clone_starts_with_its_own_burst_and_leaves_the_templates_particles_alone()
    {
        var ps = burst(count: 8);
        FrameLoop.RunFrame(0.1);
        var before = ps.Live[0].Position;
        var copy = GameObject.Instantiate(ps);
        Assert.Equal(8, copy.ParticleCount);
        Assert.Equal(new Vector3(1, 2, 3), copy.Live[0].Position);
        Assert.Equal(before, ps.Live[0].Position);
    }

    [Fact]
    public void particles_inside_the_trigger_volume_are_reported_and_can_be_taken_out()
    {
        ParticleSystem? ps = null;
        DelegateScene.Load(() =>
        {
            var target = new GameObject("Target");
            target.Transform.LocalPosition = new Vector3(0, 0, 1);
            var volume = target.AddComponent<BoxCollider>();
            volume.Size = new Vector3(0.5f);
            volume.IsTrigger = true;
            var go = new GameObject("Burst");
            // Kept inactive so that loading does not play the burst before the handler below is
            // attached.
            go.SetActive(false);
            ps = go.AddComponent<ParticleSystem>();
            ps.BurstCount = ps.MaxParticles = 10;
            ps.ShapeRadius = 0;
            ps.Gravity = 0;
            ps.LifetimeMin = ps.LifetimeMax = 5;
            ps.TriggerVolume = volume;
        });
        var seen = new List<int>();
        var inside = new List<Particle>();
        ps!.ParticlesInsideTrigger += s =>
        {
            seen.Add(s.GetTriggerParticles(inside));
            // The list holds copies, so the changed particles only count once they are written
            // back through SetTriggerParticles.
            for (var i = 0; i < inside.Count; i++) inside[i] = inside[i] with { RemainingLifetime = 0 };
            s.SetTriggerParticles(inside);
        };
        ps.GameObject.SetActive(true);
        // Every particle is sent straight into the volume, the first half faster than the rest.
        var buffer = new Particle[10];
        var n = ps.GetParticles(buffer);
        // The volume spans z from 0.75 to 1.25. At speed 10 the first five are at 1 after one
        // frame, while the slower five are at 0.5 and reach 1 in the second frame. Each group is
        // removed when it is reported, hence 5 and 5.
        for (var i = 0; i < n; i++) buffer[i].Velocity = new Vector3(0, 0, i < 5 ? 10 : 5);
        ps.SetParticles(buffer, n);

        FrameLoop.RunFrame(0.1);
        FrameLoop.RunFrame(0.1);

        Assert.Equal(new[] { 5, 5 }, seen);
        Assert.True(ps.IsStopped);
    }
}
