using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "RoomFinishedPopup": the card over a finished room (its name, what it paid, Continue), the
/// confetti that goes off before it, and the slow look around the room on the room camera.
/// </summary>
public static class RoomFinishedPopupBuilder
{
    public const string Name = UIController.RoomFinishedPopup;
    public const string Title = "Room finished";
    public const string ContinueButton = "ContinueButton";
    public const int CurrencySlots = 4;
    public const int ItemSlots = 6;
    private const float CurrencySide = 160f;
    private const float CurrencyPitch = 200f;
    private const float ItemSide = 120f;
    private const float ItemPitch = 138f;
    // The card's smaller words: the amounts and the label over them, at the floor a popup keeps.
    private const float TextSize = Readability.MinPopupTextSize;

    public static Popup build(Transform parent, GameObject chipTemplate, RoomController room)
    {
        room.celebration = buildConfetti(parent);
        if (room.cameraRoom != null) room.orbit = room.cameraRoom.GameObject.AddComponent<RoomOrbit>();

        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(900, 980), Title, titleWidth: 560);
        // Only its own way on closes it: nothing that closes every popup may leave the finished room without one.
        frame.popup.closableByPlayer = false;
        var card = frame.root.AddComponent<RoomFinishedPopup>();
        frame.popup.closeAction = card.continueClick;
        card.currencyPitch = CurrencyPitch;
        card.itemPitch = ItemPitch;

        card.roomText = text(placed("RoomText", frame.body, new Vector2(0.5f, 1f), new Vector2(820, 84), new Vector2(0, -140)), "", 64, Theme.Ink);
        text(placed("PaidLabel", frame.body, new Vector2(0.5f, 1f), new Vector2(820, 76), new Vector2(0, -224)),
            "Your work here paid", TextSize, Theme.InkSoft);
        card.currencyCells = buildRow("Currencies", frame.body, -400, CurrencySlots, CurrencySide, CurrencyPitch, TextSize, null);
        card.itemCells = buildRow("Items", frame.body, -640, ItemSlots, ItemSide, ItemPitch, TextSize, chipTemplate);
        var go = PopupFrameBuilder.labelledButton(ContinueButton, frame.body, new Vector2(0.5f, 0f), new Vector2(440, 130), new Vector2(0, 105),
            Theme.Buy, Theme.BuyEdge, "Continue", TextSize, card.continueClick);
        card.continueButton = go.GetComponent<Button>();
        return frame.popup;
    }

    /// <summary>A row of cells, each a tile with the amount under it; on the tile a display-only chip, or without a template an account's picture.</summary>
    private static Transform buildRow(string name, Transform body, float y, int cells, float side, float pitch, float fontSize, GameObject? chipTemplate)
    {
        var width = (cells - 1) * pitch + side;
        var row = placed(name, body, new Vector2(0.5f, 1f), new Vector2(width, side + fontSize * 1.3f), new Vector2(0, y));
        for (var i = 0; i < cells; i++)
        {
            var cell = placed("Cell", row.Transform, new Vector2(0f, 0.5f), new Vector2(side, side + fontSize * 1.3f), new Vector2(i * pitch + side / 2, 0));
            var tile = placed("Tile", cell.Transform, new Vector2(0.5f, 1f), new Vector2(side, side), new Vector2(0, -side / 2));
            image(tile, Sprite.Rounded(0.3f), Theme.BoardInner);
            text(placed("AmountText", cell.Transform, new Vector2(0.5f, 0f), new Vector2(pitch, fontSize * 1.2f), new Vector2(0, fontSize * 0.6f)), "0", fontSize, Theme.Ink);
            cell.SetActive(false);
            if (chipTemplate == null)
            {
                // The same white face a chip has, so both rows read as one set of rewards.
                image(stretched("Face", tile.Transform, side * 0.06f), Sprite.Rounded(0.3f), Theme.Tile);
                picture(placed("Icon", tile.Transform, new Vector2(0.5f, 0.5f), new Vector2(side * 0.7f, side * 0.7f), Vector2.Zero), "Ui/coin").PreserveAspect = true;
                continue;
            }
            var templateSize = chipTemplate.RectTransform!.Size;
            var chip = GameObject.Instantiate(chipTemplate, tile.Transform);
            chip.Name = "Chip";
            // Display-only: it needs an item before its first view; the card gives it the real one.
            chip.GetComponent<Board.Chip>()!.item = ContentLibrary.current.items[0];
            // Its level digit would be too small to read at this size; the picture says enough.
            chip.Transform.Find("Icon/LevelBadge")?.GameObject.SetActive(false);
            chip.RectTransform!.Place(new Vector2(0.5f, 0.5f), templateSize, Vector2.Zero);
            foreach (var g in chip.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            var scale = side * 0.92f / templateSize.X;
            chip.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        return row.Transform;
    }

    /// <summary>Fountains of sparkles from the bottom of the screen in the game's bright colours, drawn over the room and under the card.</summary>
    private static RoomCelebration buildConfetti(Transform parent)
    {
        var root = stretched("RoomConfetti", parent);
        var colours = new[] { Theme.Glow, Theme.Buy, Theme.SpeedUp, Theme.Close, Theme.Bubble };
        for (var i = 0; i < colours.Length; i++)
        {
            var x = (i - (colours.Length - 1) / 2f) * 200f;
            var go = placed("Burst", root.Transform, new Vector2(0.5f, 0f), new Vector2(10, 10), new Vector2(x, 260));
            var ps = go.AddComponent<ParticleSystem>();
            ps.MaxParticles = 40;
            ps.BurstCount = 40;
            ps.LifetimeMin = 2.6f;
            ps.LifetimeMax = 3.6f;
            ps.SpeedMin = 900f;
            ps.SpeedMax = 1900f;
            ps.Gravity = 1000f;
            ps.ShapeRadius = 40f;
            ps.Upwards = 1f;
            ps.StartSize = 60f;
            ps.EndSizeFactor = 0.7f;
            ps.StartColor = colours[i];
            ps.EndColor = colours[i].WithAlpha(0.2f);
            ps.Texture = "Ui/sparkle";
            go.AddComponent<UiParticles>();
            go.SetActive(false);
        }
        return root.AddComponent<RoomCelebration>();
    }
}
