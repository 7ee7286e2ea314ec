namespace Homemerge.Engine.Tweens;

public enum Ease
{
    /// <summary>Whatever <see cref="TweenRunner.DefaultEase"/> is set to.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutBounce,
    OutBack,
    OutElastic,
    OutBounce,
}
