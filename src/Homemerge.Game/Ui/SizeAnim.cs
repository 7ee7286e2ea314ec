/*
 * Repeats a pulse by chaining tweens: the grow starts the shrink, and the shrink calls pulse again
 * while the component is alive. Each half lasts time seconds, so the defaults give a two-second
 * beat.
 */
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

namespace Homemerge.Game.Ui;

/// <summary>A plain endless pulse: grow to <see cref="scale"/>, back to 1, again.</summary>
public sealed class SizeAnim : Component
{
    public float scale = 1.1f;
    public float time = 1f;

    protected override void OnStart() => pulse();

    public void pulse()
    {
        TweenRunner.Kill(Transform, complete: true);
        Transform.LocalScale = Vector3.One;
        TweenRunner.Scale(Transform, scale, time).SetEase(Ease.Linear).OnComplete(() =>
            TweenRunner.Scale(Transform, 1f, time).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (IsAlive) pulse();
            }).Recycled()).Recycled();
    }
}
