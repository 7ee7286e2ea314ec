namespace Homemerge.Engine.Input;

/// <summary>What a key or a pad button asks of the game, whichever device it came from.</summary>
public enum GameAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Focus to the next control (Tab).</summary>
    Next,
    /// <summary>Focus to the previous control (Shift+Tab).</summary>
    Previous,
    /// <summary>Pick up, put down, press (Enter, Space, pad A).</summary>
    Confirm,
    /// <summary>Back out, close, put back (Escape, pad B).</summary>
    Back,
    /// <summary>Open Settings (pad Start).</summary>
    Settings,
    /// <summary>Go to the room screen (pad left shoulder).</summary>
    Room,
    /// <summary>Go to the board (pad right shoulder).</summary>
    Board,
}

/// <summary>The device the player used last, so prompts can name the right key.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
