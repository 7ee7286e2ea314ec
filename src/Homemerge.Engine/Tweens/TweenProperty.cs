/*
 * Selects what Tween reads and writes, and so the type its Target is cast to.
 */
namespace Homemerge.Engine.Tweens;

public enum TweenProperty
{
    Position,
    LocalPosition,
    AnchoredPosition,
    AnchoredY,
    Scale,
    LocalEuler,
    LocalJump,
    ImageAlpha,
    FillAmount,
    TextAlpha,
    SliderValue,
    Value,
}
