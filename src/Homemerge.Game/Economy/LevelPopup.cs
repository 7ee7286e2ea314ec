using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;

namespace Homemerge.Game.Economy;

/// <summary>
/// The level popup: what leaving the current level pays, the experience towards the next one,
/// and the level-up button, usable once the next threshold is reached.
/// </summary>
public sealed class LevelPopup : Component
{
    public Transform? rewardsGroup;
    public Button? levelUpButton;
    public Currency? expProgress;
    /// <summary>Names the level on the title ribbon; refreshed with the rewards.</summary>
    public Text? titleText;
    public Text? hintText;
    public GameObject? readyGlow;
    public float chipScale = 1f;
    /// <summary>Distance between the centres of two neighbouring reward slots.</summary>
    public float slotPitch = 200f;
    public Vector2 chipOffset;
    // Set from the press until the bar has settled: a second press in between would raise the
    // level again without paying anything.
    private bool levellingUp;

    public bool isLevellingUp => levellingUp;

    protected override void OnStart() => setupView();

    protected override void OnEnable() => updateView();

    public void setupView()
    {
        var lvl = LevelController.level;
        if (titleText != null) titleText.Value = "Level " + lvl.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var reward = LevelController.rewardOf(lvl);
        if (rewardsGroup == null || reward == null) return;
        var shown = Math.Min(reward.items.Count, rewardsGroup.ChildCount);
        for (var i = 0; i < rewardsGroup.ChildCount; i++)
        {
            var slot = rewardsGroup.GetChild(i);
            if (i >= reward.items.Count)
            {
                slot.GameObject.SetActive(false);
                continue;
            }
            slot.GameObject.SetActive(true);
            centre(slot, i, shown);
            var chip = slot.Find("Chip")?.GameObject.GetComponent<Chip>() ?? newChip(slot);
            if (chip == null) continue;
            chip.item = reward.items[i];
            chip.updateView();
            slot.LocalScale = Vector3.Zero;
            TweenRunner.Scale(slot, 1f, 0.4f).SetEase(Ease.OutBack).Recycled();
            var title = slot.Find("TitleText")?.GameObject.GetComponent<Text>();
            if (title != null) title.Value = chip.item.title;
        }
    }

    /// <summary>The shown slots stand as one row in the middle, however many there are.</summary>
    private void centre(Transform slot, int index, int shown)
    {
        if (slot is not Engine.Scene.RectTransform rt || rewardsGroup is not Engine.Scene.RectTransform group) return;
        var x = group.Size.X / 2 + (index - (shown - 1) / 2f) * slotPitch;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    public const string LevelUpHint = "Tap Level up! to collect your rewards.";

    public void updateView()
    {
        DebugLog.Log("LevelPopup updateView");
        if (levelUpButton == null) return;
        var ready = LevelController.availableToLevelUp && !levellingUp;
        TaskCells.setUsable(levelUpButton, ready);
        readyGlow?.SetActive(ready);
        if (hintText != null) hintText.Value = hint();
        if (ready && LevelController.level == 1)
            TutorialController.instance?.instantiateHandSeparately(levelUpButton.GameObject, levelUpButton, LevelUpHint);
    }

    public void levelUpClick()
    {
        if (levellingUp || !LevelController.availableToLevelUp) return;
        levellingUp = true;
        if (levelUpButton != null) TaskCells.setUsable(levelUpButton, false);
        readyGlow?.SetActive(false);
        payRewards();
        LevelController.level = LevelController.level + 1;
        Analytics.AnalyticsController.sendEvent("LevelUp", new Engine.Analytics.EventParameters { { "Level", LevelController.level } });
        GameSounds.play(GameSound.LevelUp);
        expProgress?.updateView();
        Currency.exp?.updateView();
        animateBar();
    }

    /// <summary>
    /// Every shown reward is paid now, in the level-up's own commit, and its chip then flies to
    /// its counter or the storage: a game closed during the flight keeps both level and rewards.
    /// </summary>
    private void payRewards()
    {
        if (rewardsGroup == null) return;
        var flightParent = rewardsGroup.Parent?.Parent ?? rewardsGroup;
        for (var i = 0; i < rewardsGroup.ChildCount; i++)
        {
            var slot = rewardsGroup.GetChild(i);
            if (!slot.GameObject.ActiveSelf) break;
            var chip = slot.Find("Chip")?.GameObject.GetComponent<Chip>();
            if (chip == null) continue;
            var position = chip.Transform.Position;
            chip.Transform.SetParent(flightParent);
            chip.Transform.Position = position;
            slot.GameObject.SetActive(false);
            chip.claimPaid();
        }
    }

    private void animateBar()
    {
        var bar = expProgress?.expProgressBar;
        if (bar == null || expProgress == null)
        {
            settle();
            return;
        }
        bar.Value = bar.MaxValue;
        var target = (Currency.exp?.value ?? expProgress.value) - LevelController.expSumToLevel(LevelController.level);
        TweenRunner.SliderValue(bar, target, 1f).OnComplete(() =>
        {
            bounce(expProgress.levelText);
            bounce(expProgress.valueText);
            settle();
        }).Recycled();
    }

    private void settle()
    {
        levellingUp = false;
        if (levelUpButton != null) levelUpButton.Interactable = false;
        setupView();
        updateView();
    }

    private static void bounce(Text? text)
    {
        if (text == null) return;
        TweenRunner.Kill(text.Transform, complete: true);
        TweenRunner.Scale(text.Transform, 1.4f, 0.2f).SetLoops(2, LoopType.Yoyo).Recycled();
    }

    private string hint()
    {
        var lvl = LevelController.level;
        var missing = LevelController.expSumToLevel(lvl + 1) - (Currency.exp?.value ?? 0);
        return missing > 0
            ? "Earn " + missing.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more stars to reach level " + (lvl + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Level " + (lvl + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " is ready!";
    }

    /// <summary>A slot whose chip flew out gets a fresh display chip, sized as the builder's were.</summary>
    private Chip? newChip(Transform slot)
    {
        var template = ItemsController.instance?.chipTemplate;
        if (template == null) return null;
        var copy = GameObject.Instantiate(template, slot);
        copy.Name = "Chip";
        copy.RectTransform!.Place(new Vector2(0.5f, 0.5f), template.RectTransform!.Size, chipOffset);
        copy.Transform.LocalScale = new Vector3(chipScale, chipScale, 1);
        // Shown, not handled: a tap on it must not select a board chip that is not there.
        foreach (var g in copy.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        copy.SetActive(true);
        return copy.GetComponent<Chip>();
    }
}
