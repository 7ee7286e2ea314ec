using System.Numerics;
using Homemerge.Desktop.Hosting.Input;
using Homemerge.Engine.Input;
using Raylib_cs;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Hands the window's mouse, keys and pad to the engine before each frame runs. raylib keeps buttons
/// and keys as state once a frame, which loses a press let go within the frame (a touchpad tap,
/// a quick key): keys are read from its queue of presses as well, mouse buttons from the
/// platform's own events where there is a source of them.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();

    private static readonly (Raylib_cs.MouseButton From, Engine.Input.MouseButton To)[] Buttons =
    {
        (Raylib_cs.MouseButton.Left, Engine.Input.MouseButton.Left),
        (Raylib_cs.MouseButton.Right, Engine.Input.MouseButton.Right),
        (Raylib_cs.MouseButton.Middle, Engine.Input.MouseButton.Middle),
    };

    // raylib's queue holds at most this many presses a frame.
    private const int QueueLength = 16;

    private readonly KeyTaps keyTaps = new();
    private readonly GamepadPump pads = new(new RaylibPadReader());
    private readonly int[] queued = new int[QueueLength];
    private int queuedCount;
    private readonly PressMerge[] merges = Buttons.Select(_ => new PressMerge()).ToArray();
    private readonly List<ButtonEdge>[] native = Buttons.Select(_ => new List<ButtonEdge>()).ToArray();
    private readonly List<NativePress> drained = new();
    private readonly List<ButtonEdge> changes = new();
    private IPressSource? source;

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool down;
    private bool cursorVisible = true;
    private bool cursorLocked;

    /// <summary>Whether the player moved, pressed or held anything in the last delivered frame.</summary>
    public bool Active { get; private set; }

    /// <summary>F11 or Alt+Enter went down in the last delivered frame: the window's full screen toggle, not the game's.</summary>
    public bool FullScreenToggled { get; private set; }

    /// <summary>Starts reading every mouse press as it comes; where that cannot be done, says so once and reads raylib's frame state alone.</summary>
    public void OpenPressSource(Action<string> warn)
    {
        source = PressSource.Open(out var problem);
        if (source == null) warn($"quick clicks shorter than a frame may be missed: {problem}");
    }

    public void Deliver(Letterbox box, float pixelsPerUnit)
    {
        ApplyCursor();
        var delta = Raylib.GetMouseDelta();
        Mouse.Move(delta);
        var wheel = Raylib.GetMouseWheelMove();
        Active = delta != Vector2.Zero || down || wheel != 0;
        DeliverKeys();
        Active |= pads.Pump(Raylib.IsWindowFocused());

        var mouse = Raylib.GetMousePosition();
        // A locked cursor has no place on the screen: it only turns the free camera.
        if (!cursorLocked && mouse != lastMouse)
        {
            lastMouse = mouse;
            PointerRouter.PointerMove(box.WindowToCanvas(mouse, pixelsPerUnit));
        }
        DeliverButtons(mouse, box, pixelsPerUnit);
        if (!cursorLocked && wheel != 0) PointerRouter.Scroll(box.WindowToCanvas(mouse, pixelsPerUnit), wheel);
    }

    private void DeliverKeys()
    {
        queuedCount = 0;
        for (int key; queuedCount < QueueLength && (key = Raylib.GetKeyPressed()) != 0;) queued[queuedCount++] = key;
        // Alt tapped together with Enter is let go by the time the frame looks: its press is queued.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || Queued(KeyboardKey.LeftAlt) > 0 || Queued(KeyboardKey.RightAlt) > 0;
        FullScreenToggled = false;
        foreach (var (from, to) in Keys)
        {
            var isDown = Raylib.IsKeyDown(from);
            var steps = keyTaps.Step((int)from, Queued(from), Raylib.IsKeyPressed(from), Raylib.IsKeyReleased(from), isDown);
            Active |= isDown || steps != KeySteps.None;
            if ((steps & KeySteps.Release) != 0) Keyboard.Release(to);
            if ((steps & KeySteps.Press) == 0) continue;
            // Alt+Enter belongs to the window (full screen), not to the game.
            if (to == Key.Enter && alt) FullScreenToggled = true;
            else Keyboard.Press(to);
            if (from == KeyboardKey.F11) FullScreenToggled = true;
        }
    }

    private int Queued(KeyboardKey key)
    {
        var count = 0;
        for (var i = 0; i < queuedCount; i++)
            if (queued[i] == (int)key) count++;
        return count;
    }

    private void DeliverButtons(Vector2 mouse, Letterbox box, float pixelsPerUnit)
    {
        foreach (var list in native) list.Clear();
        if (source != null)
        {
            drained.Clear();
            source.Drain(Raylib.IsWindowFocused(), drained);
            foreach (var press in drained) native[(int)press.Button].Add(new ButtonEdge(press.Down, press.Position));
        }
        for (var b = 0; b < Buttons.Length; b++)
        {
            var (from, to) = Buttons[b];
            changes.Clear();
            merges[b].Frame(native[b], Raylib.IsMouseButtonPressed(from), Raylib.IsMouseButtonReleased(from), mouse, changes);
            Active |= changes.Count > 0 || merges[b].IsDown;
            foreach (var change in changes)
            {
                if (change.Down) Mouse.Press(to);
                else Mouse.Release(to);
                if (from == Raylib_cs.MouseButton.Left) DeliverPointer(change, box, pixelsPerUnit);
            }
        }
    }

    private void DeliverPointer(ButtonEdge change, Letterbox box, float pixelsPerUnit)
    {
        if (change.Down)
        {
            if (cursorLocked) return;
            down = true;
            PointerRouter.PointerDown(box.WindowToCanvas(change.Position, pixelsPerUnit));
        }
        else if (down)
        {
            // A press made before the cursor was locked still ends, where the pointer last was.
            down = false;
            PointerRouter.PointerUp(cursorLocked ? PointerRouter.Position : box.WindowToCanvas(change.Position, pixelsPerUnit));
        }
    }

    /// <summary>Shows, hides, holds or frees the cursor as the game last asked.</summary>
    private void ApplyCursor()
    {
        if (Mouse.CursorVisible == cursorVisible && Mouse.CursorLocked == cursorLocked) return;
        cursorVisible = Mouse.CursorVisible;
        cursorLocked = Mouse.CursorLocked;
        // Raylib's disabled cursor is hidden and held at once; enabling it shows and frees it.
        if (cursorLocked) Raylib.DisableCursor();
        else
        {
            Raylib.EnableCursor();
            if (!cursorVisible) Raylib.HideCursor();
        }
        lastMouse = new Vector2(float.NaN, float.NaN);
    }

    public void Dispose()
    {
        source?.Dispose();
        source = null;
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.PageUp, Key.PageUp));
        list.Add((KeyboardKey.PageDown, Key.PageDown));
        return list.ToArray();
    }
}
