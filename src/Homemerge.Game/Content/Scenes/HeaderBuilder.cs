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
/// to the next point), coins and gems, each a pill with its icon and number. The board's bar
/// holds the counters; the room screen's is drawn the same and mirrors them.
/// </summary>
public static class HeaderBuilder
{
    public const string Header = "Header";
    public const float Width = 1040f;
    public const float Height = 170f;
    /// <summary>Anchored Y of the portrait layout; the landscape layout moves the bar up.</summary>
    public const float PortraitY = -10f;
    /// <summary>Anchored Y of the landscape layout: the bar partly above the screen's top.</summary>
    public const float LandscapeY = 34f;

    public const int EnergyDefault = 100;
    public const int CoinsDefault = 50;
    public const int GemsDefault = 25;
    public const int ExpDefault = 0;

    public const string ExpSlot = "ExpCounter";
    public const string EnergySlot = "EnergyCounter";
    public const string CoinsSlot = "CoinsCounter";
    public const string GemsSlot = "GemsCounter";

    private const float SlotWidth = 245f;
    private const float PillHeight = 86f;
    // Below the bar's middle: the landscape layout lifts the bar partly above the screen's top.
    private const float PillY = -16f;
    // The numbers a little over the floor, so a longer balance may shrink without going under it.
    private const float ValueSize = Readability.MinTextSize + 4;

    /// <summary>The widths of the four slots, left to right, and the gap between them.</summary>
    public sealed record Row(float[] slots, float gap)
    {
        public float width => slots.Sum() + gap * (slots.Length - 1);

        public float left(int index) => slots.Take(index).Sum() + gap * index;
    }

    /// <summary>The board's bar: four equal slots over the bar's whole width.</summary>
    public static readonly Row BoardRow = new([SlotWidth, SlotWidth, SlotWidth, SlotWidth], (Width - 4 * SlotWidth) / 3);

    public static HeaderCounters build(Transform parent)
    {
        var header = bar(parent, BoardRow, new Vector2(0.5f, 1f), new Vector2(0, PortraitY));
        var expSlot = slot(header.Transform, ExpSlot, BoardRow, 0);
        var exp = attachExp(expSlot, buildExpFace(expSlot, flyTarget: true, Readability.MinTextSize, ValueSize));
        var energySlot = slot(header.Transform, EnergySlot, BoardRow, 1);
        var energy = attach(energySlot, ItemType.Energy, EnergyDefault, buildPillFace(energySlot, ItemType.Energy, EnergyDefault, "Ui/energy"));
        (energy.timerTag, energy.timerText) = buildTimerTag(energySlot.Transform);
        var coinsSlot = slot(header.Transform, CoinsSlot, BoardRow, 2);
        var coins = attach(coinsSlot, ItemType.Coin, CoinsDefault, buildPillFace(coinsSlot, ItemType.Coin, CoinsDefault, "Ui/coin"));
        var gemsSlot = slot(header.Transform, GemsSlot, BoardRow, 3);
        var gems = attach(gemsSlot, ItemType.Gem, GemsDefault, buildPillFace(gemsSlot, ItemType.Gem, GemsDefault, "Ui/gem"));
        opensPopups(expSlot, energySlot);
        return new HeaderCounters(header.RectTransform!, energy, coins, gems, exp);
    }

    /// <summary>
    /// The same bar on another screen: the same pictures and pills, each showing and counting
    /// with the board's counter of its chain, and each a place that claimed chips fly to.
    /// </summary>
    public static GameObject buildMirror(Transform parent, Row row, Vector2 anchor, Vector2 position)
    {
        var header = bar(parent, row, anchor, position);
        var expSlot = slot(header.Transform, ExpSlot, row, 0);
        mirror(expSlot, ItemType.Exp, buildExpFace(expSlot, flyTarget: true, Readability.MinTextSize, ValueSize));
        var energySlot = slot(header.Transform, EnergySlot, row, 1);
        var energyCopy = mirror(energySlot, ItemType.Energy, buildPillFace(energySlot, ItemType.Energy, EnergyDefault, "Ui/energy"));
        (energyCopy.timerTag, energyCopy.timerText) = buildTimerTag(energySlot.Transform);
        var coinsSlot = slot(header.Transform, CoinsSlot, row, 2);
        mirror(coinsSlot, ItemType.Coin, buildPillFace(coinsSlot, ItemType.Coin, CoinsDefault, "Ui/coin"));
        var gemsSlot = slot(header.Transform, GemsSlot, row, 3);
        mirror(gemsSlot, ItemType.Gem, buildPillFace(gemsSlot, ItemType.Gem, GemsDefault, "Ui/gem"));
        opensPopups(expSlot, energySlot);
        return header;
    }

    private static GameObject bar(Transform parent, Row row, Vector2 anchor, Vector2 position) =>
        placed(Header, parent, anchor, new Vector2(row.width, Height), position, new Vector2(anchor.X, 1f));

    private static GameObject slot(Transform header, string name, Row row, int index) =>
        placed(name, header, new Vector2(0f, 0.5f), new Vector2(row.slots[index], PillHeight), new Vector2(row.left(index) + row.slots[index] / 2, PillY));

    /// <summary>
    /// The level star opens the level popup, where a ready level is taken, and the energy pill
    /// the offer of more energy (not only an empty counter does); the whole pill takes the tap.
    /// </summary>
    private static void opensPopups(GameObject expSlot, GameObject energySlot)
    {
        image(expSlot, null, Color.White.WithAlpha(0f), raycast: true);
        button(expSlot, () => UIController.showPopup(UIController.LevelPopup));
        image(energySlot, null, Color.White.WithAlpha(0f), raycast: true);
        button(energySlot, () => UIController.showPopup(UIController.EnergyPopup));
    }

    /// <summary>What a pill shows: its number; for the experience pill also the bar, the level and the glow.</summary>
    private sealed record Face(Text valueText, Slider? bar = null, Text? levelText = null, GameObject? shine = null);

    private static Face buildPillFace(GameObject pill, ItemType type, int defaultValue, string icon)
    {
        pillBackground(pill.Transform);
        var iconObject = placed("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(22, 0));
        picture(iconObject, icon);
        flyTarget(iconObject, type);
        var valueObject = node("ValueText", pill.Transform);
        valueObject.RectTransform!.Stretch(80, 4, 16, 4);
        return new Face(text(valueObject, defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture), ValueSize, Theme.Ink));
    }

    private static Currency attach(GameObject pill, ItemType type, int defaultValue, Face face)
    {
        var counter = pill.AddComponent<Currency>();
        counter.type = type;
        counter.defaultValue = defaultValue;
        counter.valueText = face.valueText;
        return counter;
    }

    private static Currency attachExp(GameObject pill, Face face)
    {
        var counter = attach(pill, ItemType.Exp, ExpDefault, face);
        counter.expProgressBar = face.bar;
        counter.levelText = face.levelText;
        counter.expShine = face.shine;
        return counter;
    }

    private static CounterMirror mirror(GameObject pill, ItemType type, Face face)
    {
        var copy = pill.AddComponent<CounterMirror>();
        copy.type = type;
        copy.valueText = face.valueText;
        copy.expProgressBar = face.bar;
        copy.levelText = face.levelText;
        copy.expShine = face.shine;
        return copy;
    }

    /// <summary>Claimed chips of the counter's chain fly into its icon.</summary>
    private static void flyTarget(GameObject icon, ItemType type) => icon.AddComponent<TargetForFly>().type = type;

    /// <summary>The cream pill with its edge that every counter sits on.</summary>
    public static void pillBackground(Transform pill)
    {
        image(stretched("Bg", pill), Sprite.Rounded(1f), Theme.Cream);
        image(stretched("Edge", pill), Sprite.Outline(1f, 4f), Theme.PillEdge);
    }

    /// <summary>
    /// The countdown tag that hangs under the energy pill while energy refills: a dark pill of
    /// its own, so the time reads over the board's wall and over the room alike.
    /// </summary>
    private static (GameObject tag, Text timer) buildTimerTag(Transform pill)
    {
        var tag = placed("TimerTag", pill, new Vector2(0.5f, 0f), new Vector2(176, 58), new Vector2(18, -6));
        image(tag, Sprite.Rounded(1f), Theme.TimerTag);
        var timer = text(stretched("TimerText", tag.Transform, 4), "02:00", Readability.MinTextSize, Theme.Cream);
        tag.SetActive(false);
        timer.GameObject.SetActive(false);
        return (tag, timer);
    }

    /// <summary>
    /// The level star with the experience bar towards the next level, in a popup: its words at
    /// the popup's size, which a landscape screen shows at 0.8.
    /// </summary>
    public static Currency buildExp(GameObject pill, bool flyTarget) =>
        attachExp(pill, buildExpFace(pill, flyTarget, Readability.MinPopupTextSize, Readability.MinPopupTextSize));

    /// <summary>The level star with the experience bar; the header's star is where claimed stars fly.</summary>
    private static Face buildExpFace(GameObject pill, bool flyTarget, float barTextSize, float levelSize)
    {
        var bar = node("ExpBar", pill.Transform);
        bar.RectTransform!.Stretch(70, 8, 6, 8);
        image(bar, Sprite.Rounded(1f), Theme.BarTrack);
        image(stretched("Edge", bar.Transform), Sprite.Outline(1f, 4f), Theme.PillEdge);
        var fillObject = stretched("Fill", bar.Transform, 5);
        var fill = image(fillObject, Sprite.Rounded(1f), Theme.Recharge);
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0;
        var slider = bar.AddComponent<Slider>();
        slider.FillImage = fill;
        var valueObject = node("ValueText", bar.Transform);
        valueObject.RectTransform!.Stretch(40, 0, 8, 0);
        // Dark ink reads on the pale track and on the green fill alike.
        var valueText = text(valueObject, "0/0", barTextSize, Theme.Ink);
        valueText.Outline = Theme.Cream;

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

        var star = placed("Star", pill.Transform, new Vector2(0f, 0.5f), new Vector2(122, 122), new Vector2(50, 0));
        picture(star, "Ui/star");
        if (flyTarget) HeaderBuilder.flyTarget(star, ItemType.Exp);
        // White on the yellow star would not read: the level sits on a dark disc, as a chip's does.
        var disc = placed("LevelDisc", star.Transform, new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(0, -6));
        image(disc, Sprite.CircleShape, Theme.LevelBadge);
        var levelText = text(stretched("LevelText", disc.Transform), "1", levelSize, Color.White);

        return new Face(valueText, slider, levelText, shine);
    }
}
