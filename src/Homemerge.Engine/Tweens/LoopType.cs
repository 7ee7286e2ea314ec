/*
 * Picks how repeats play; Yoyo with an even Loops ends at the start value.
 */
namespace Homemerge.Engine.Tweens;

public enum LoopType
{
    Restart,
    Yoyo,
}
