using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Board;

/// <summary>A short sparkle that plays each time its object is shown, then hides itself.</summary>
public sealed class BurstEffect : Component
{
    public float duration = 0.45f;

    private Action? hide_;

    // Made once per effect.
    private Action hideCallback => hide_ ??= hideSelf;

    private void hideSelf() => GameObject.SetActive(false);

    // A copy would otherwise call back the effect it was copied from.
    protected override void OnCloned(Component source) => hide_ = null;

    protected override bool SupportsReset => true;

    // The hide callback is this effect's own, so a reused one keeps it.
    protected override void ResetFrom(Component prototype) => duration = ((BurstEffect)prototype).duration;

    protected override void OnEnable()
    {
        var image = GameObject.GetComponent<Image>();
        TweenRunner.Kill(Transform);
        Transform.LocalScale = new Vector3(0.6f);
        TweenRunner.Scale(Transform, 1.5f, duration).SetEase(Ease.OutCubic).OnComplete(hideCallback).Recycled();
        if (image != null)
        {
            TweenRunner.Kill(image);
            image.Color = image.Color.WithAlpha(1f);
            TweenRunner.Fade(image, 0f, duration).SetEase(Ease.InQuad).Recycled();
        }
    }
}
