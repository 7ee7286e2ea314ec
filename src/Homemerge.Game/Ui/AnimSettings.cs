using Homemerge.Engine.Tweens;

namespace Homemerge.Game.Ui;

/// <summary>One endless motion of an <see cref="Anim"/>.</summary>
public sealed class AnimSettings
{
    public float endValue = 1f;
    public AnimType animType = AnimType.Size;
    public Ease animEase = Ease.Linear;
}
