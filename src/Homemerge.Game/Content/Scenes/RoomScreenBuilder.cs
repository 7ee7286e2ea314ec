using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "RoomUI", the screen over the 3D room: the board's counters along the top beside the gear,
/// the gift, the way to the board and the tasks button with its badge along the bottom, the
/// pointer that shows a task's bubble, and the two furniture effects. The interface keeps to a
/// band at the top and one at the bottom, so the room is framed between them.
/// </summary>
public static class RoomScreenBuilder
{
    public const string Name = UIController.RoomScreen;
    public const string PlayButton = "PlayButton";
    public const string TasksButton = "TasksButton";
    public const string GiftButton = GiftButtonBuilder.Name;
    public const string Header = "Header";

    /// <summary>The share of the screen's height each band may take, portrait and landscape.</summary>
    public const float PortraitTopBand = 0.11f, PortraitBottomBand = 0.14f;
    public const float LandscapeTopBand = 0.14f, LandscapeBottomBand = 0.20f;

    /// <summary>The counters beside the portrait gear: the level's slot wider for its "done/needed".</summary>
    public static readonly HeaderBuilder.Row PortraitRow = new([262, 200, 200, 200], 8);
    private const float PortraitRowLeft = 14;

    /// <summary>Height of the bottom row's centres: lower in landscape, whose band is the shorter in pixels.</summary>
    public static float buttonRowY => GameApp.IsLandscape ? 140 : 150;

    public static Popup build(Transform parent)
    {
        var root = stretched(Name, parent);
        root.AddComponent<Canvas>().Enabled = false;
        var screen = root.AddComponent<Popup>();
        var room = root.AddComponent<RoomUI>();

        buildHeader(root.Transform);
        var play = PopupFrameBuilder.labelledButton(PlayButton, root.Transform, new Vector2(0.5f, 0f), new Vector2(380, 150), new Vector2(0, buttonRowY),
            Theme.Buy, Theme.BuyEdge, "Play", 64, () => UIController.showScreen(UIController.BoardScreen));
        // What is no currency goes to the board's reward storage: on this screen it flies to the way there.
        play.AddComponent<TargetForFly>().type = default;

        var tasks = roundButton(TasksButton, root.Transform, new Vector2(1f, 0f), new Vector2(-130, buttonRowY), "Ui/tasks", "Tasks",
            () => UIController.showPopup(UIController.TasksPopup));
        BadgeBuilder.build(tasks.Transform);
        SettingsPopupBuilder.buildRoomGear(root.Transform);
        var gifts = ContentLibrary.current.gifts;
        if (gifts.Count > 0) GiftButtonBuilder.build(root.Transform, gifts[0]);

        room.taskPointer = buildPointer(root.Transform);
        room.furnitureAppearPS = buildEffect(root.Transform, "FurnitureAppearPS", 60, Theme.Glow, 2.2f);
        room.furnitureClickPS = buildEffect(root.Transform, "FurnitureClickPS", 24, Color.White, 1.2f);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The board's counters, drawn as on the board: in landscape centred as there, in portrait
    /// to the left of the gear, which stays in the corner.
    /// </summary>
    private static GameObject buildHeader(Transform screen) => GameApp.IsLandscape
        ? HeaderBuilder.buildMirror(screen, HeaderBuilder.BoardRow, new Vector2(0.5f, 1f), new Vector2(0, HeaderBuilder.LandscapeY))
        : HeaderBuilder.buildMirror(screen, PortraitRow, new Vector2(0f, 1f), new Vector2(PortraitRowLeft, HeaderBuilder.PortraitY));

    /// <summary>The round button's picture: raised, to leave the caption under it room.</summary>
    public static readonly Vector2 RoundIconSize = new(88, 88), RoundIconOffset = new(0, 26);

    /// <summary>A round button with a picture and a caption under it.</summary>
    public static GameObject roundButton(string name, Transform parent, Vector2 anchor, Vector2 offset, string icon, string label, Action onClick)
    {
        var root = placed(name, parent, anchor, new Vector2(170, 170), offset);
        dropShadow(root.Transform, 8, Sprite.CircleShape, Theme.WoodDark);
        image(stretched("Face", root.Transform), Sprite.CircleShape, Theme.Cream, raycast: true);
        image(stretched("Edge", root.Transform), Sprite.RingShape(6f), Theme.Wood);
        picture(placed("Icon", root.Transform, new Vector2(0.5f, 0.5f), RoundIconSize, RoundIconOffset), icon);
        var caption = text(placed("Label", root.Transform, new Vector2(0.5f, 0f), new Vector2(164, 56), new Vector2(0, 36)), label, Readability.MinTextSize, Theme.Ink);
        caption.Outline = Theme.Cream;
        button(root, onClick);
        root.AddComponent<Audio.ButtonClickSound>();
        return root;
    }

    private static GameObject buildPointer(Transform parent)
    {
        var pointer = placed("TaskPointer", parent, new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
        // With the pointer centred on a bubble 130 across, the hand's lower edge, 120 - 55 = 65
        // up, just meets the bubble's top.
        var hand = placed("Hand", pointer.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 120));
        picture(hand, "Ui/hand_down");
        hand.AddComponent<PointerBob>();
        pointer.SetActive(false);
        return pointer;
    }

    /// <summary>A burst of sparks in the room; it plays each time it is switched on.</summary>
    private static GameObject buildEffect(Transform parent, string name, int count, Color color, float speed)
    {
        // A plain object, not a UI one, yet under the screen's root, so it can play only while the
        // screen is active.
        var go = new GameObject(name, parent, isUi: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.BurstCount = count;
        // Equal to the burst, so that the whole burst fits.
        ps.MaxParticles = count;
        // Sparks leave at between half and full speed, 1.1 to 2.2 for the appear effect.
        ps.SpeedMin = speed * 0.5f;
        ps.SpeedMax = speed;
        ps.Gravity = 1.5f;
        ps.ShapeRadius = 0.25f;
        ps.StartSize = 0.09f;
        ps.EndSizeFactor = 0.1f;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.LifetimeMin = 0.6f;
        ps.LifetimeMax = 1.1f;
        go.SetActive(false);
        return go;
    }
}
