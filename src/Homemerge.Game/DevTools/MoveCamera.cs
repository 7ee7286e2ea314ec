using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.DevTools;

/// <summary>
/// A free-flying camera for looking round a room: WASD or the arrows move it over the floor,
/// the mouse turns it (while the left button is held), Space and Left Shift lift and lower it,
/// releasing Escape hides and holds the cursor or gives it back.
/// </summary>
public sealed class MoveCamera : Component
{
    public const float PitchLimit = 89f;

    /// <summary>Frame rate to ask for at start; 0 keeps the game's own, which its tweens are timed to.</summary>
    public int MaxFrame;
    public Transform? TheCamera;
    public float MoveSpeed = 1f;
    public float RotSpeed = 10f;
    public bool PressLeftMBToRot = true;
    public bool HideCursor;
    public bool CanUpAndDown = true;
    public float UpDownSpeed = 1f;

    private Vector3 CameraRot;
    private float TheX;
    private float TheY;
    private float DeltaRotSpeed;

    protected override void OnStart()
    {
        if (MaxFrame > 0) Platform.TargetFrameRate = MaxFrame;
        if (HideCursor) applyCursor();
        var camera = TheCamera ?? Transform;
        var angles = camera.EulerAngles;
        // Angles come back in [0, 360): a camera tilted up by 20 degrees reads 340, which the
        // pitch limit would snap to straight down on the first turn.
        CameraRot = new Vector3(signed(angles.X), signed(angles.Y), 0);
        TheX = CameraRot.X;
        TheY = CameraRot.Y;
        DeltaRotSpeed = RotSpeed * 100f;
    }

    protected override void OnEnable()
    {
        if (HasStarted && HideCursor) applyCursor();
    }

    // The cursor is the window's, not the room's: give it back whenever the camera stops.
    protected override void OnDisable()
    {
        if (HideCursor) Mouse.SetCursor(visible: true, locked: false);
    }

    protected override void OnUpdate()
    {
        var dt = EngineTime.DeltaTime;
        var camera = TheCamera ?? Transform;

        if (Keyboard.IsHeld(Key.W) || Keyboard.IsHeld(Key.Up)) Transform.Position += flat(forwardOf(camera)) * (dt * MoveSpeed);
        else if (Keyboard.IsHeld(Key.S) || Keyboard.IsHeld(Key.Down)) Transform.Position -= flat(forwardOf(camera)) * (dt * MoveSpeed);

        if (Keyboard.IsHeld(Key.A) || Keyboard.IsHeld(Key.Left)) Transform.Position += flat(rightOf(camera)) * (-dt * MoveSpeed);
        else if (Keyboard.IsHeld(Key.D) || Keyboard.IsHeld(Key.Right)) Transform.Position += flat(rightOf(camera)) * (dt * MoveSpeed);

        if (!PressLeftMBToRot || Mouse.IsHeld(MouseButton.Left))
        {
            TheX = Math.Clamp(CameraRot.X - Mouse.GetAxis(Mouse.AxisY) * DeltaRotSpeed * dt, -PitchLimit, PitchLimit);
            // A positive yaw turns this world's cameras to the left on screen, so the mouse
            // moving right takes it down: the view follows the hand, as the pitch does.
            TheY = CameraRot.Y - Mouse.GetAxis(Mouse.AxisX) * DeltaRotSpeed * 0.6f * dt;
            CameraRot = new Vector3(TheX, TheY, 0);
            camera.EulerAngles = CameraRot;
        }

        if (Keyboard.WentUp(Key.Escape))
        {
            HideCursor = !HideCursor;
            applyCursor();
        }

        if (CanUpAndDown)
        {
            var step = 0.1f * UpDownSpeed * dt;
            if (Keyboard.IsHeld(Key.Space)) camera.Position += Vector3.UnitY * step;
            else if (Keyboard.IsHeld(Key.LeftShift)) camera.Position -= Vector3.UnitY * step;
        }
    }

    private void applyCursor() => Mouse.SetCursor(visible: !HideCursor, locked: HideCursor);

    private static Vector3 forwardOf(Transform t) => Vector3.Transform(Vector3.UnitZ, t.Rotation);

    /// <summary>The screen's right: the camera looks along +Z with +Y up, so right is forward x up.</summary>
    private static Vector3 rightOf(Transform t) =>
        Vector3.Cross(forwardOf(t), Vector3.Transform(Vector3.UnitY, t.Rotation));

    /// <summary>Along the floor, unit length; nothing when the direction is straight up or down.</summary>
    private static Vector3 flat(Vector3 v)
    {
        v.Y = 0;
        var length = v.Length();
        return length < 1e-6f ? Vector3.Zero : v / length;
    }

    private static float signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
