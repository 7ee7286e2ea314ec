using System.Numerics;

namespace Homemerge.Engine.Input;

/// <summary>A pointer event in canvas units (y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Scene.GameObject? PressTarget { get; internal set; }

    /// <summary>The drag ends because the game took the press away (a window opened over it), not by a release.</summary>
    public bool Cancelled { get; internal set; }

    /// <summary>Wheel notches of a scroll event; 0 otherwise.</summary>
    public float ScrollDelta { get; internal set; }
}
