using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The header bar: the player level with its experience bar, then energy (with the countdown
/// to the next point), coins and gems, each a pill with its icon and number.
/// </summary>
public static class HeaderBuilder
{
    public const float Width = 1040f;
    public const float Height = 170f;
    /// <summary>Anchored Y of the portrait layout; the landscape layout moves the bar up.</summary>
    public const float PortraitY = -10f;

    public const int EnergyDefault = 100;
    public const int CoinsDefault = 50;
    public const int GemsDefault = 25;
    public const int ExpDefault = 0;

    private const float SlotWidth = 245f;
    private const float SlotGap = (Width - 4 * SlotWidth) / 3;
    private const float PillHeight = 76f;
    // Below the bar's middle: the landscape layout lifts the bar partly above the screen's top.
    private const float PillY = -20f;

    public static HeaderCounters build(Transform parent)
    {
        var header = placed("Header", parent, new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0, PortraitY), new Vector2(0.5f, 1f));
        var expSlot = slot(header.Transform, "ExpCounter", 0);
        var exp = buildExp(expSlot, flyTarget: true);
        // The level star opens the level popup, where a ready level is taken; the whole pill takes the tap.
        image(expSlot, null, Color.White.WithAlpha(0f), raycast: true);
        button(expSlot, () => UIController.showPopup(UIController.LevelPopup));
        var energySlot = slot(header.Transform, "EnergyCounter", 1);
        // The energy pill opens the offer of more energy, not only an empty counter does.
        image(energySlot, null, Color.White.WithAlpha(0f), raycast: true);
        button(energySlot, () => UIController.showPopup(UIController.EnergyPopup));
        var energy = buildPill(energySlot, ItemType.Energy, EnergyDefault, "Ui/energy");
        energy.timerText = buildTimerTag(energy.Transform);
        var coins = buildPill(slot(header.Transform, "CoinsCounter", 2), ItemType.Coin, CoinsDefault, "Ui/coin");
        var gems = buildPill(slot(header.Transform, "GemsCounter", 3), ItemType.Gem, GemsDefault, "Ui/gem");
        return new HeaderCounters(header.RectTransform!, energy, coins, gems, exp);
    }

    private static GameObject slot(Transform header, string name, int index) =>
        placed(name, header, new Vector2(0f, 0.5f), new Vector2(SlotWidth, PillHeight), new Vector2(index * (SlotWidth + SlotGap) + SlotWidth / 2, PillY));

    private static Currency buildPill(GameObject pill, ItemType type, int defaultValue, string icon)
    {
        pillBackground(pill.Transform);
        var iconObject = placed("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(22, 0));
        picture(iconObject, icon);
        flyTarget(iconObject, type);
        var valueObject = node("ValueText", pill.Transform);
        valueObject.RectTransform!.Stretch(76, 6, 18, 6);

        var counter = pill.AddComponent<Currency>();
        counter.type = type;
        counter.defaultValue = defaultValue;
        counter.valueText = text(valueObject, defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Theme.Ink);
        return counter;
    }

    /// <summary>Claimed chips of the counter's chain fly into its icon.</summary>
    private static void flyTarget(GameObject icon, ItemType type) => icon.AddComponent<TargetForFly>().type = type;

    /// <summary>The cream pill with its edge that every counter sits on.</summary>
    public static void pillBackground(Transform pill)
    {
        image(stretched("Bg", pill), Sprite.Rounded(1f), Theme.Cream);
        image(stretched("Edge", pill), Sprite.Outline(1f, 4f), Theme.PillEdge);
    }

    /// <summary>The countdown tag that hangs under the energy pill while energy refills.</summary>
    private static Text buildTimerTag(Transform pill)
    {
        var tag = placed("TimerText", pill, new Vector2(0.5f, 0f), new Vector2(124, 40), new Vector2(18, -10));
        image(tag, Sprite.Rounded(1f), Theme.TimerTag);
        var timer = text(tag, "02:00", 28, Theme.Cream);
        tag.SetActive(false);
        return timer;
    }

    /// <summary>The level star with the experience bar towards the next level; the header's star is where claimed stars fly.</summary>
    public static Currency buildExp(GameObject pill, bool flyTarget)
    {
        var bar = node("ExpBar", pill.Transform);
        bar.RectTransform!.Stretch(70, 14, 6, 14);
        image(bar, Sprite.Rounded(1f), Theme.BarTrack);
        image(stretched("Edge", bar.Transform), Sprite.Outline(1f, 4f), Theme.PillEdge);
        var fillObject = stretched("Fill", bar.Transform, 5);
        var fill = image(fillObject, Sprite.Rounded(1f), Theme.Recharge);
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0;
        var slider = bar.AddComponent<Slider>();
        slider.FillImage = fill;
        var valueObject = node("ValueText", bar.Transform);
        valueObject.RectTransform!.Stretch(30, 0, 8, 0);
        var valueText = text(valueObject, "0/0", 32, Color.White);
        valueText.Outline = Theme.Ink;

        // The glow sits behind the star and shows while a level-up waits.
        var shine = placed("ExpShine", pill.Transform, new Vector2(0f, 0.5f), new Vector2(140, 140), new Vector2(50, 0));
        image(shine, Sprite.CircleShape, Theme.Glow.WithAlpha(0.55f));
        var sparkle = placed("Sparkle", shine.Transform, new Vector2(1f, 1f), new Vector2(50, 50), new Vector2(-22, -22));
        picture(sparkle, "Ui/sparkle");
        var breathe = shine.AddComponent<Anim>();
        breathe.duration = 0.8f;
        breathe.anims.Add(new AnimSettings { animType = AnimType.Size, endValue = 1.15f, animEase = Ease.OutQuad });
        var twinkle = sparkle.AddComponent<Anim>();
        twinkle.duration = 1.2f;
        twinkle.anims.Add(new AnimSettings { animType = AnimType.RotateZ, endValue = 0, animEase = Ease.Linear });
        shine.SetActive(false);

        var star = placed("Star", pill.Transform, new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(50, 0));
        picture(star, "Ui/star");
        if (flyTarget) HeaderBuilder.flyTarget(star, ItemType.Exp);
        var levelObject = stretched("LevelText", star.Transform, 22);
        levelObject.RectTransform!.AnchoredPosition += new Vector2(0, -4);
        var levelText = text(levelObject, "1", 44, Color.White);
        levelText.Outline = Theme.Ink;

        var counter = pill.AddComponent<Currency>();
        counter.type = ItemType.Exp;
        counter.defaultValue = ExpDefault;
        counter.valueText = valueText;
        counter.expProgressBar = slider;
        counter.levelText = levelText;
        counter.expShine = shine;
        return counter;
    }
}
