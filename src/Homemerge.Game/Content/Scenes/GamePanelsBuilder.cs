using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The strip under the board: the inventory button on the left, the selected-item panel in
/// the middle, the reward storage on the right. The landscape layout moves the panel and the
/// storage beside the board; the inventory button stays in its corner.
/// </summary>
public static class GamePanelsBuilder
{
    public const float ButtonSide = 136f;
    public const float Margin = 30f;
    /// <summary>Tall enough for the title, two lines of description and three of help at the size a player reads.</summary>
    public const float PanelHeight = 400f;
    private const float PanelBottom = 40f;
    /// <summary>Height of the strip's buttons' middle above the bottom of the screen.</summary>
    public const float StripY = PanelBottom + 120f;

    private const float Gap = 14f;
    // Home and Bag on the left, Rewards on the right.
    public const float PanelWidth = 1080f - 2 * Margin - 3 * (ButtonSide + Gap);
    private const float PanelX = (ButtonSide + Gap) / 2;

    /// <summary>The selected-item panel, wired to the screen's <see cref="GameUI"/>.</summary>
    public static RectTransform buildItemPanel(Transform parent, GameUI ui)
    {
        var panel = buildPanelFrame(parent, "ItemPanel");
        ItemPanelBuilder.build(panel.Transform, ui);
        return panel.RectTransform!;
    }

    /// <summary>The panel the tutorial shows in place of the item panel; hidden until a step needs it.</summary>
    public static RectTransform buildTutorialInfoPanel(Transform parent)
    {
        var panel = buildPanelFrame(parent, "TutorialInfoPanel");
        text(stretched("EmptyText", panel.Transform, 24), "Tap an item\nto see what it is", Readability.MinTextSize, Theme.InkSoft, bold: false);
        panel.SetActive(false);
        return panel.RectTransform!;
    }

    /// <summary>A panel in the strip; its two backgrounds fit the portrait and the landscape shape.</summary>
    private static GameObject buildPanelFrame(Transform parent, string name)
    {
        var panel = placed(name, parent, new Vector2(0.5f, 0f), new Vector2(PanelWidth, PanelHeight), new Vector2(PanelX, PanelBottom + PanelHeight / 2));
        var wide = stretched("RedBg", panel.Transform);
        image(wide, Sprite.Rounded(0.3f), Theme.Panel);
        image(stretched("Edge", wide.Transform), Sprite.Outline(0.3f, 5f), Theme.PillEdge);
        var tall = stretched("RedHorizBg", panel.Transform);
        image(tall, Sprite.Rounded(0.14f), Theme.Panel);
        image(stretched("Edge", tall.Transform), Sprite.Outline(0.14f, 5f), Theme.PillEdge);
        tall.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Where chips are dropped to put them away, a box button in the bottom left corner; a tap
    /// opens the inventory. A drop is told by the chip's distance to it, not by the tap.
    /// </summary>
    public static GameObject buildInventoryButton(Transform parent)
    {
        var root = boxButton(parent, "InventoryButton", new Vector2(0f, 0f), new Vector2(Margin + ButtonSide + Gap + ButtonSide / 2, StripY), "Ui/bag", "Bag");
        fillBadge(root.Transform, FillBadge.Kind.Bag);
        root.Transform.Find("Bg")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        button(root, () => UIController.showPopup(UIController.InventoryPopup));
        root.AddComponent<Audio.ButtonClickSound>();
        return root;
    }

    /// <summary>
    /// The way back to the room, in the bottom left corner; its badge tells the player when a
    /// task can be completed.
    /// </summary>
    public static GameObject buildRoomButton(Transform parent)
    {
        var root = boxButton(parent, "RoomButton", new Vector2(0f, 0f), new Vector2(Margin + ButtonSide / 2, StripY), "Ui/home", "Home");
        root.Transform.Find("Bg")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        button(root, () => UIController.showScreen(UIController.RoomScreen));
        root.AddComponent<Audio.ButtonClickSound>();
        BadgeBuilder.build(root.Transform);
        return root;
    }

    /// <summary>The reward storage's button in the bottom right corner; <see cref="StorageBuilder"/> fills it.</summary>
    public static RectTransform buildStorage(Transform parent)
    {
        var root = boxButton(parent, StorageBuilder.Name, new Vector2(1f, 0f), new Vector2(-Margin - ButtonSide / 2, StripY), "Ui/gift", "Rewards");
        fillBadge(root.Transform, FillBadge.Kind.Rewards);
        return root.RectTransform!;
    }

    /// <summary>A pill over the button's top right corner with its fill.</summary>
    private static void fillBadge(Transform button, FillBadge.Kind kind)
    {
        var pill = placed("FillBadge", button, new Vector2(1f, 1f), new Vector2(kind == FillBadge.Kind.Bag ? 112 : 64, 60), new Vector2(-10, -2));
        pill.SetActive(false);
        image(pill, Sprite.Rounded(1f), Theme.LevelBadge);
        var badge = button.GameObject.AddComponent<FillBadge>();
        badge.kind = kind;
        badge.pill = pill;
        badge.text = text(stretched("CountText", pill.Transform, 4), "", Readability.MinTextSize, Color.White);
    }

    private static GameObject boxButton(Transform parent, string name, Vector2 anchor, Vector2 offset, string icon, string label)
    {
        var root = placed(name, parent, anchor, new Vector2(ButtonSide, ButtonSide), offset);
        dropShadow(root.Transform, 8, Sprite.Rounded(0.35f), Theme.TileShadow);
        image(stretched("Bg", root.Transform), Sprite.Rounded(0.35f), Theme.Tile);
        image(stretched("Edge", root.Transform), Sprite.Outline(0.35f, 5f), Theme.PillEdge);
        var iconObject = placed("Icon", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(0, 18));
        picture(iconObject, icon);
        // A little wider than the tile: "Rewards" at the size a player reads.
        var labelObject = placed("Label", root.Transform, new Vector2(0.5f, 0f), new Vector2(ButtonSide + 30, 52), new Vector2(0, 24));
        text(labelObject, label, Readability.MinTextSize, Theme.Ink);
        return root;
    }
}
