using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Audio;

/// <summary>A short pop of the button's size when it is clicked (the button's sound is its own business).</summary>
public sealed class ButtonClickSound : Component
{
    public const float PopScale = 1.2f;
    public const float PopSeconds = 0.1f;
    public const float BackSeconds = 0.05f;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        DebugLog.Log(button != null ? button.GameObject.Name : "no button");
        button?.AddListener(pop);
    }

    private void pop()
    {
        // A second click finishes the first pop at once and starts again from there.
        TweenRunner.Kill(Transform, complete: true);
        TweenRunner.Scale(Transform, PopScale, PopSeconds).OnComplete(() =>
        {
            DebugLog.Log("OnComplete");
            TweenRunner.Scale(Transform, 1f, BackSeconds).Recycled();
        }).Recycled();
    }
}
