namespace Homemerge.Engine.Input;

/// <summary>Pad buttons by position (South is A on most pads), so the mapping does not depend on the maker's labels.</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
