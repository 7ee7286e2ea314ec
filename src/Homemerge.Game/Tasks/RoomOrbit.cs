using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tasks;

/// <summary>
/// A slow look around a finished room: the camera it sits on swings a few degrees around the
/// room's middle and back, easing in and out, and ends exactly on the pose it was framed at.
/// </summary>
public sealed class RoomOrbit : Component
{
    /// <summary>How far the camera swings at the far end, in degrees around the vertical.</summary>
    public float degrees = 9f;

    public float seconds = 4.5f;

    /// <summary>The pivot never comes nearer than this: a camera looking at the floor at its feet would spin in place.</summary>
    public const float NearestPivot = 3f;

    private Vector3 framedPosition;
    private Quaternion framedRotation;
    private Vector3 pivot;
    private float elapsed;

    public bool isPlaying { get; private set; }

    /// <summary>Swings around the point ahead of the camera that lies as far as <paramref name="middle"/> does.</summary>
    public void play(Vector3 middle)
    {
        if (isPlaying) stop();
        if (Ui.PlayerSettings.reduceMotion) return;
        var t = Transform;
        framedPosition = t.Position;
        framedRotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, framedRotation);
        var ahead = MathF.Max(Vector3.Dot(middle - framedPosition, forward), NearestPivot);
        pivot = framedPosition + forward * ahead;
        elapsed = 0;
        isPlaying = true;
    }

    /// <summary>Back to the framed pose at once.</summary>
    public void stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        Transform.Position = framedPosition;
        Transform.Rotation = framedRotation;
    }

    /// <summary>The swing at a point of the run, 0 to 1: out and back, still at both ends.</summary>
    public static float angleAt(float progress, float degrees) =>
        degrees * (1f - MathF.Cos(2f * MathF.PI * Math.Clamp(progress, 0f, 1f))) / 2f;

    protected override void OnLateUpdate()
    {
        if (!isPlaying) return;
        elapsed += EngineTime.DeltaTime;
        if (elapsed >= seconds)
        {
            stop();
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angleAt(elapsed / seconds, degrees) * MathF.PI / 180f);
        Transform.Position = pivot + Vector3.Transform(framedPosition - pivot, turn);
        Transform.Rotation = Quaternion.Concatenate(framedRotation, turn);
    }

    protected override void OnDisable() => stop();
}
