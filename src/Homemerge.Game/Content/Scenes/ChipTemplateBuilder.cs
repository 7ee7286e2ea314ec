using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>Builds the chip template: a rounded tile and the picture with its level badge; and the prototypes of the overlays a chip shows now and then.</summary>
public static class ChipTemplateBuilder
{
    public const float LevelBadgeSide = 64f;
    public const float LevelDigitSize = Readability.MinPopupTextSize;

    public static GameObject build(Transform parent, float size)
    {
        var root = placed("Chip", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var chip = root.AddComponent<Chip>();

        chip.shadow = dropShadow(root.Transform, 5, Sprite.Rounded(0.3f), Theme.TileShadow, inset: 4);
        image(stretched("Tile", root.Transform, 4), Sprite.Rounded(0.3f), Theme.Tile, raycast: true);

        var icon = stretched("Icon", root.Transform, 14);
        chip.icon = picture(icon, "Items/Tool_1");
        // The digit is the size a player reads also where the landscape layout draws chips smaller (the board, popups).
        var badge = placed("LevelBadge", icon.Transform, new Vector2(1, 0), new Vector2(LevelBadgeSide, LevelBadgeSide), new Vector2(-2, 2));
        image(badge, Sprite.CircleShape, Theme.LevelBadge);
        chip.levelText = text(stretched("LevelText", badge.Transform), "1", LevelDigitSize, Color.White);
        return root;
    }

    /// <summary>
    /// The overlays a chip shows only now and then (selection frame, web, box, bubble,
    /// checkmark, recharge pill, info, burst), each hidden, as prototypes that a chip copies the
    /// first time it shows one: a new chip is a quarter of the objects it would be with all of them.
    /// </summary>
    public static GameObject buildParts(Transform parent, float size)
    {
        var holder = placed("ChipParts", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        // Drawn under the picture, so the frame never crosses the level badge in the corner. A
        // thick dark band with a white line outside it: seen by its shape and lightness on the
        // light tiles and cells, whatever colours the player tells apart.
        var selectionIcon = stretched("SelectionIcon", holder.Transform, -10);
        image(selectionIcon, Sprite.Outline(0.34f, 7), Color.White);
        image(stretched("Band", selectionIcon.Transform, 6), Sprite.Outline(0.32f, 14), Theme.Ink);
        image(stretched("Accent", selectionIcon.Transform, 15), Sprite.Outline(0.3f, 5), Theme.Selection);
        selectionIcon.SetActive(false);

        var webIcon = stretched("WebIcon", holder.Transform, 2);
        // See-through, so the item under it can be read.
        image(webIcon, Sprite.Picture("Ui/web"), Color.White.WithAlpha(0.62f));
        webIcon.SetActive(false);

        var boxIcon = stretched("BoxIcon", holder.Transform, 10);
        picture(stretched("Box1", boxIcon.Transform), "Ui/box_1");
        picture(stretched("Box2", boxIcon.Transform), "Ui/box_2");
        boxIcon.SetActive(false);

        var bubbleIcon = stretched("BubbleIcon", holder.Transform, -4);
        image(bubbleIcon, Sprite.Picture("Ui/bubble"), Color.White.WithAlpha(0.85f));
        bubbleIcon.SetActive(false);

        var checkmarkIcon = placed("CheckmarkIcon", holder.Transform, new Vector2(1, 1), new Vector2(46, 46), new Vector2(-12, -12));
        picture(checkmarkIcon, "Ui/checkmark");
        checkmarkIcon.SetActive(false);

        // A pill in the lower left corner: a dial that empties and the time left, clear of the level badge.
        // Across the top of the chip, where the level badge is not, its time large enough to read.
        var rechargeTimerIcon = placed("RechargeTimerIcon", holder.Transform, new Vector2(0.5f, 1), new Vector2(160, 58), new Vector2(0, -20));
        image(rechargeTimerIcon, Sprite.Rounded(1f), Color.FromHex("#3A2A20").WithAlpha(0.92f));
        var dial = placed("Dial", rechargeTimerIcon.Transform, new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(26, 0));
        image(dial, Sprite.CircleShape, Theme.TimerTag);
        var filled = image(stretched("Filled", dial.Transform), Sprite.CircleShape, Theme.Recharge);
        filled.Fill = ImageFill.Radial360;
        var time = node("TimeText", rechargeTimerIcon.Transform);
        time.RectTransform!.Stretch(46, 2, 6, 2);
        text(time, "", LevelDigitSize, Theme.Cream);
        rechargeTimerIcon.SetActive(false);

        var infoIcon = placed("InfoIcon", holder.Transform, new Vector2(0, 1), new Vector2(40, 40), new Vector2(12, -12));
        picture(infoIcon, "Ui/info", raycast: true);
        infoIcon.AddComponent<ChipInfoIcon>();
        infoIcon.SetActive(false);

        var burstPS = stretched("BurstPS", holder.Transform, -20);
        picture(burstPS, "Ui/sparkle");
        burstPS.AddComponent<BurstEffect>();
        burstPS.SetActive(false);

        return holder;
    }

    /// <summary>
    /// The glow over a chip that the dragged chip can merge with: a warm halo and a bright ring,
    /// one per board, moved to the cell under the finger.
    /// </summary>
    public static GameObject buildShine(Transform parent)
    {
        var root = placed("ShinePS", parent, new Vector2(0.5f, 0.5f), new Vector2(172, 172), Vector2.Zero);
        image(root, Sprite.CircleShape, Theme.Glow.WithAlpha(0.25f));
        image(stretched("Ring", root.Transform, 14), Sprite.Outline(0.3f, 8), Theme.Glow);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The ready effect of a source, behind the chip (which pulses): a bright band around the
    /// tile with a dark outer edge, and a sparkle. The dark edge is what shows it on the light
    /// board, also to a player who cannot tell yellow from the cream around it.
    /// </summary>
    public static GameObject buildEnergyEffect(Transform parent)
    {
        var root = stretched("EnergyPS", parent, -14);
        image(root, Sprite.Rounded(0.36f), Theme.TimerTag);
        image(stretched("Band", root.Transform, 6), Sprite.Rounded(0.34f), Theme.Glow);
        var sparkle = placed("Sparkle", root.Transform, new Vector2(1, 1), new Vector2(44, 44), new Vector2(-18, -18));
        picture(sparkle, "Ui/sparkle");
        return root;
    }
}
