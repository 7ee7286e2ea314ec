using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;

namespace Homemerge.Game.Economy;

/// <summary>
/// The gift button of a <see cref="Timer"/>: once its period is over a tap puts the gift into
/// the reward storage and starts the next period, both in the same commit.
/// </summary>
public sealed class FreeGift : Component
{
    public Timer? timer;
    public Item? reward;
    /// <summary>A short line that rises from the button to say where the gift went.</summary>
    public Text? claimedText;
    /// <summary>The chest's picture that flies from the button to <see cref="flyTarget"/> when the gift is claimed.</summary>
    public Image? flyingChest;
    /// <summary>Where the chest is seen to go: the way to the board, whose Rewards slot holds it.</summary>
    public Transform? flyTarget;

    public const float FlightSeconds = 1f;
    private const float PopSeconds = 0.3f;

    public bool ready => timer is { ticking: false };

    public void claim()
    {
        if (timer == null || reward == null || timer.ticking) return;
        // Stored before the chest takes off, in the tap's commit: the flight only shows it.
        StorageController.instance?.addItem(reward);
        timer.startTimer();
        GameSounds.play(GameSound.Gift);
        showClaimed();
        flyChest();
    }

    private void flyChest()
    {
        if (flyingChest == null || flyTarget == null) return;
        var t = flyingChest.Transform;
        TweenRunner.Kill(t, complete: true);
        t.Position = Transform.Position;
        t.LocalScale = new Vector3(0.6f);
        flyingChest.GameObject.SetActive(true);
        TweenRunner.Scale(t, 1.2f, PopSeconds).SetEase(Ease.OutBack).Recycled();
        TweenRunner.Scale(t, 0.5f, FlightSeconds - PopSeconds).SetDelay(PopSeconds).SetEase(Ease.InCubic).Recycled();
        TweenRunner.Move(t, flyTarget.Position, FlightSeconds - PopSeconds).SetDelay(PopSeconds).SetEase(Ease.InCubic)
            .OnComplete(landed ??= land).Recycled();
    }

    private Action? landed;

    private void land() => flyingChest?.GameObject.SetActive(false);

    private void showClaimed()
    {
        if (claimedText == null) return;
        var t = claimedText.Transform;
        TweenRunner.Kill(t, complete: true);
        TweenRunner.Kill(claimedText, complete: true);
        var rest = t.LocalPosition;
        claimedText.GameObject.SetActive(true);
        claimedText.Color = claimedText.Color.WithAlpha(1f);
        TweenRunner.LocalMove(t, rest + new Vector3(0, 90, 0), 1.6f).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            t.LocalPosition = rest;
            claimedText.GameObject.SetActive(false);
        }).Recycled();
        TweenRunner.Fade(claimedText, 0f, 0.6f).SetDelay(1f).Recycled();
    }
}
