using System.Numerics;
using Homemerge.Engine.Input;
using Raylib_cs;

namespace Homemerge.Desktop.Hosting;

/// <summary>Hands the window's mouse and keys to the engine before each frame runs.</summary>
internal sealed class InputPump
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool down;

    public void Deliver(Letterbox box, float pixelsPerUnit)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = box.WindowToCanvas(mouse, pixelsPerUnit);
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            PointerRouter.PointerMove(canvas);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            down = true;
            PointerRouter.PointerDown(canvas);
        }
        if (down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            down = false;
            PointerRouter.PointerUp(canvas);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) PointerRouter.Scroll(canvas, wheel);

        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyPressed(from)) Keyboard.Press(to);
            if (Raylib.IsKeyReleased(from)) Keyboard.Release(to);
        }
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
        return list.ToArray();
    }
}
