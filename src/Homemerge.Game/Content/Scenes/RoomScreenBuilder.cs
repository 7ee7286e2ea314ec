using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "RoomUI", the screen over the 3D room: the way to the board and the tasks button with its
/// badge along the bottom, the pointer that shows a task's bubble, and the two furniture effects.
/// </summary>
public static class RoomScreenBuilder
{
    public const string Name = UIController.RoomScreen;
    public const string PlayButton = "PlayButton";
    public const string TasksButton = "TasksButton";
    public const string GiftButton = GiftButtonBuilder.Name;

    public static Popup build(Transform parent)
    {
        var root = stretched(Name, parent);
        root.AddComponent<Canvas>().Enabled = false;
        var screen = root.AddComponent<Popup>();
        var room = root.AddComponent<RoomUI>();

        PopupFrameBuilder.labelledButton(PlayButton, root.Transform, new Vector2(0.5f, 0f), new Vector2(380, 150), new Vector2(0, 150),
            Theme.Buy, Theme.BuyEdge, "Play", 64, () => UIController.showScreen(UIController.BoardScreen));

        var tasks = roundButton(TasksButton, root.Transform, new Vector2(1f, 0f), new Vector2(-130, 150), "Ui/tasks", "Tasks",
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

    /// <summary>A round button with a picture and a caption under it.</summary>
    public static GameObject roundButton(string name, Transform parent, Vector2 anchor, Vector2 offset, string icon, string label, Action onClick)
    {
        var root = placed(name, parent, anchor, new Vector2(170, 170), offset);
        dropShadow(root.Transform, 8, Sprite.CircleShape, Theme.WoodDark);
        image(stretched("Face", root.Transform), Sprite.CircleShape, Theme.Cream, raycast: true);
        image(stretched("Edge", root.Transform), Sprite.RingShape(6f), Theme.Wood);
        picture(placed("Icon", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, 12)), icon);
        var caption = text(placed("Label", root.Transform, new Vector2(0.5f, 0f), new Vector2(160, 40), new Vector2(0, 22)), label, 30, Theme.Ink);
        caption.Outline = Theme.Cream;
        button(root, onClick);
        root.AddComponent<Audio.ButtonClickSound>();
        return root;
    }

    private static GameObject buildPointer(Transform parent)
    {
        var pointer = placed("TaskPointer", parent, new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
        var hand = placed("Hand", pointer.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 120));
        picture(hand, "Ui/hand_down");
        hand.AddComponent<PointerBob>();
        pointer.SetActive(false);
        return pointer;
    }

    /// <summary>A burst of sparks in the room; it plays each time it is switched on.</summary>
    private static GameObject buildEffect(Transform parent, string name, int count, Color color, float speed)
    {
        var go = new GameObject(name, parent, isUi: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.BurstCount = count;
        ps.MaxParticles = count;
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
