using System.Numerics;
using Homemerge.Engine.Input;
using Raylib_cs;

namespace Homemerge.Desktop.Hosting;

/// <summary>Hands the window's mouse and keys to the engine before each frame runs.</summary>
internal sealed class InputPump
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();

    private static readonly (Raylib_cs.MouseButton From, Engine.Input.MouseButton To)[] Buttons =
    {
        (Raylib_cs.MouseButton.Left, Engine.Input.MouseButton.Left),
        (Raylib_cs.MouseButton.Right, Engine.Input.MouseButton.Right),
        (Raylib_cs.MouseButton.Middle, Engine.Input.MouseButton.Middle),
    };

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool down;
    private bool cursorVisible = true;
    private bool cursorLocked;

    /// <summary>Alt held: Alt+Enter belongs to the window (full screen), not to the game.</summary>
    public static bool AltDown => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Whether the player moved, pressed or held anything in the last delivered frame.</summary>
    public bool Active { get; private set; }

    public void Deliver(Letterbox box, float pixelsPerUnit)
    {
        ApplyCursor();
        var delta = Raylib.GetMouseDelta();
        Mouse.Move(delta);
        Active = delta != Vector2.Zero || down || Raylib.GetMouseWheelMove() != 0;
        foreach (var (from, to) in Buttons)
        {
            Active |= Raylib.IsMouseButtonDown(from) || Raylib.IsMouseButtonReleased(from);
            if (Raylib.IsMouseButtonPressed(from)) Mouse.Press(to);
            if (Raylib.IsMouseButtonReleased(from)) Mouse.Release(to);
        }
        foreach (var (from, to) in Keys)
        {
            Active |= Raylib.IsKeyDown(from) || Raylib.IsKeyReleased(from);
            if (Raylib.IsKeyPressed(from) && !(to == Key.Enter && AltDown)) Keyboard.Press(to);
            if (Raylib.IsKeyReleased(from)) Keyboard.Release(to);
        }
        // A locked cursor has no place on the screen: it only turns the free camera. A press
        // made before the lock still ends, where the pointer last was.
        if (!cursorLocked) DeliverPointer(box, pixelsPerUnit);
        else if (down && Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left))
        {
            down = false;
            PointerRouter.PointerUp(PointerRouter.Position);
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

    private void DeliverPointer(Letterbox box, float pixelsPerUnit)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = box.WindowToCanvas(mouse, pixelsPerUnit);
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            PointerRouter.PointerMove(canvas);
        }
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
        {
            down = true;
            PointerRouter.PointerDown(canvas);
        }
        if (down && Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left))
        {
            down = false;
            PointerRouter.PointerUp(canvas);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) PointerRouter.Scroll(canvas, wheel);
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
        return list.ToArray();
    }
}
