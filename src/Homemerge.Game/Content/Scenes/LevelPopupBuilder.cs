/*
 * Assembles the level popup's node tree and hands its LevelPopup component the references and
 * measurements to work with. build creates the frame and adds that component first, because both
 * the slot row and the button's click handler need it. buildSlots then clones the chip template
 * into a fixed row and stores the chip scale, offset and slot pitch on the same component. Title,
 * hint and reward texts are left for later filling, and the ready glow starts inactive. The caller
 * gets the frame's Popup, not the LevelPopup. The chip template must exist beforehand, and the
 * content catalogue must hold at least one item.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "LevelPopup": the experience bar of the current level, what leaving it pays (a row of reward
/// slots, each a display chip with its name) and the level-up button.
/// </summary>
public static class LevelPopupBuilder
{
    public const string Name = UIController.LevelPopup;
    public const int Slots = 4;
    private const float SlotSide = 170f;
    // Room between the slots for a reward's name at the size a player reads.
    private const float SlotGap = 58f;

    public static Popup build(Transform parent, GameObject chipTemplate)
    {
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(900, 960), "Level 1");
        var popup = frame.root.AddComponent<LevelPopup>();
        popup.titleText = PopupFrameBuilder.titleText(frame);

        var bar = placed("ExpProgress", frame.body, new Vector2(0.5f, 1f), new Vector2(560, 110), new Vector2(0, -170));
        popup.expProgress = HeaderBuilder.buildExp(bar, flyTarget: false);
        popup.hintText = text(placed("HintText", frame.body, new Vector2(0.5f, 1f), new Vector2(820, 72), new Vector2(0, -266)),
            "", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);

        text(placed("RewardsLabel", frame.body, new Vector2(0.5f, 1f), new Vector2(820, 72), new Vector2(0, -350)),
            "Level-up rewards", Readability.MinPopupTextSize, Theme.Ink);
        popup.rewardsGroup = buildSlots(frame.body, chipTemplate, popup);

        // Behind the button, lit while a level is ready to take.
        var ready = placed("ReadyGlow", frame.body, new Vector2(0.5f, 0f), new Vector2(520, 200), new Vector2(0, 106));
        // At 520 × 200 against the button's 420 × 124, the halo shows 50 units past each side, so
        // it stays visible although the button covers its middle.
        var readyHalo = image(ready, Sprite.Rounded(1f), Theme.Glow.WithAlpha(0.8f));
        var readyPulse = ready.AddComponent<Anim>();
        readyPulse.duration = 0.8f;
        readyPulse.image = readyHalo;
        readyPulse.anims.Add(new AnimSettings { animType = AnimType.Size, endValue = 1.08f, animEase = Ease.OutQuad });
        readyPulse.anims.Add(new AnimSettings { animType = AnimType.Alpha, endValue = 0.2f, animEase = Ease.InQuad });
        ready.SetActive(false);
        popup.readyGlow = ready;
        var levelUp = PopupFrameBuilder.labelledButton("LevelUpButton", frame.body, new Vector2(0.5f, 0f), new Vector2(420, 124), new Vector2(0, 110),
            Theme.Buy, Theme.BuyEdge, "Level up!", Readability.MinPopupTextSize, popup.levelUpClick);
        popup.levelUpButton = levelUp.GetComponent<Button>();
        return frame.popup;
    }

    private static Transform buildSlots(Transform body, GameObject chipTemplate, LevelPopup popup)
    {
        // Four slots and three gaps: 4 × 170 + 3 × 58 = 854, which fits the 900-wide frame.
        var width = Slots * SlotSide + (Slots - 1) * SlotGap;
        var group = placed("RewardsGroup", body, new Vector2(0.5f, 0.5f), new Vector2(width, SlotSide + 60), new Vector2(0, -40));
        var templateSize = chipTemplate.RectTransform!.Size;
        // Scales by width alone, so the chip spans 90% of the tile: 153 of 170 units.
        popup.chipScale = SlotSide * 0.9f / templateSize.X;
        popup.chipOffset = new Vector2(0, 20);
        // Must equal the step between slot centres in the loop below: 170 + 58 = 228, giving
        // centres at 85, 313, 541 and 769.
        popup.slotPitch = SlotSide + SlotGap;
        for (var i = 0; i < Slots; i++)
        {
            var slot = placed("Slot", group.Transform, new Vector2(0f, 0.5f), new Vector2(SlotSide, SlotSide + 60), new Vector2(i * (SlotSide + SlotGap) + SlotSide / 2, 0));
            var tile = placed("Tile", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSide, SlotSide), popup.chipOffset);
            image(tile, Sprite.Rounded(0.3f), Theme.BoardInner);
            var glow = placed("Glow", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSide * 1.1f, SlotSide * 1.1f), popup.chipOffset);
            var halo = image(glow, Sprite.CircleShape, Theme.Glow.WithAlpha(0.45f));
            var breathe = glow.AddComponent<Anim>();
            breathe.duration = 1.1f;
            // Staggers the slots by 0, 0.15, 0.3 and 0.45 seconds, so their glows don't pulse in
            // unison.
            breathe.startDelay = i * 0.15f;
            breathe.image = halo;
            breathe.anims.Add(new AnimSettings { animType = AnimType.Size, endValue = 1.12f, animEase = Ease.OutQuad });
            breathe.anims.Add(new AnimSettings { animType = AnimType.Alpha, endValue = 0.1f, animEase = Ease.InQuad });
            var chip = GameObject.Instantiate(chipTemplate, slot.Transform);
            chip.Name = "Chip";
            chip.GetComponent<Board.Chip>()!.item = ContentLibrary.current.items[0];
            // Keeps the template's full size and leaves the shrinking to LocalScale, so the chip's
            // inner parts keep their proportions.
            chip.RectTransform!.Place(new Vector2(0.5f, 0.5f), templateSize, popup.chipOffset);
            // Display only: no graphic of the clone takes taps, including those in parts that are
            // inactive now and may be shown later.
            foreach (var g in chip.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            chip.Transform.LocalScale = new Vector3(popup.chipScale, popup.chipScale, 1);
            // As wide as the slot pitch, so neighbouring names meet without overlapping. Its top
            // edge is 28 above the slot's bottom and the tile starts at 50, leaving 22 units
            // between them.
            var title = text(placed("TitleText", slot.Transform, new Vector2(0.5f, 0f), new Vector2(SlotSide + SlotGap, 128), new Vector2(0, -36)), "", Readability.MinPopupTextSize, Theme.Ink);
            title.Outline = Theme.Cream;
        }
        return group.Transform;
    }
}
