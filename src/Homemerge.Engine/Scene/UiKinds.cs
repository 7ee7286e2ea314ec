namespace Homemerge.Engine.Scene;

/// <summary>Interface components an object carries, as flags.</summary>
[Flags]
internal enum UiKinds : byte
{
    None = 0,
    Canvas = 1,
    Graphic = 2,
    Mask = 4,
}
