using System.Numerics;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>The beat of a counting number: it jumps to 1.2 times its size and bounces back.</summary>
public static class TextPop
{
    public static void play(Text text, float seconds)
    {
        var t = text.Transform;
        // A pop still running would be taken for the resting size and the text would grow.
        TweenRunner.Kill(t, complete: true);
        var scale = t.LocalScale;
        t.LocalScale = scale * 1.2f;
        TweenRunner.Scale(t, scale, seconds).SetEase(Ease.InOutBounce).OnComplete(() => t.LocalScale = Vector3.One).Recycled();
    }
}
