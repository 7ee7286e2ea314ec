/*
 * Moves a hand 30 units down and back in an endless loop, 0.45 seconds each way, from enable to
 * disable, around the position it had at its first enable.
 */
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

namespace Homemerge.Game.Ui;

/// <summary>A pointing hand that bobs towards what it points at while it is shown.</summary>
public sealed class PointerBob : Component
{
    private Vector3 rest;
    private bool hasRest;

    protected override void OnEnable()
    {
        if (!hasRest)
        {
            rest = Transform.LocalPosition;
            hasRest = true;
        }
        Transform.LocalPosition = rest;
        TweenRunner.LocalMove(Transform, rest + new Vector3(0, -30, 0), 0.45f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Recycled();
    }

    protected override void OnDisable()
    {
        // The endless loop stops first, or it would move the hand off its rest position again.
        TweenRunner.Kill(Transform, complete: false);
        Transform.LocalPosition = rest;
    }
}
