using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content.Rooms;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// Builds one room scene from its description: the camera marker, the static shell, and under
/// "3D/Room" one furniture object per task in task-list order, each with its variants, its
/// placeholder and its task bubble on a canvas of its own that follows the furniture on screen.
/// </summary>
public sealed class RoomSceneBuilder : ISceneBuilder
{
    /// <summary>Below the main interface, so windows and the header cover the bubbles.</summary>
    public const int BubblesSortingOrder = -10;
    public const float BubbleSize = 130;
    public const float BubbleEdge = 10;
    public const float IconSize = 80;
    public const float FilledSize = 54;

    /// <summary>Icon pictures in <see cref="TaskIcon"/> order.</summary>
    public static readonly string[] IconPictures = { "Ui/hammer", "Ui/brush", "Ui/parcel" };

    /// <summary>The tick on a bubble whose task has everything it needs.</summary>
    public const string FilledPicture = "Ui/checkmark";

    private readonly int sceneId;

    public RoomSceneBuilder(int sceneId) => this.sceneId = sceneId;

    public string Name => "Room_" + sceneId;

    public void Build(Scene scene)
    {
        var room = ContentLibrary.current.rooms.scene(sceneId);
        var layout = room.layout;
        // The room brings its own sun: the one renderer setting is the room on show's.
        if (layout.light is { } light) applyLight(light);

        // Started on its own (from a tool or a test), the room hands over to the main scene.
        new GameObject("Reloader").AddComponent<DevTools.Reloader>();

        var world = new GameObject("3D");
        world.Transform.LocalPosition = layout.root.position;
        world.Transform.LocalEulerAngles = layout.root.rotation;

        var marker = new GameObject(RoomController.CameraMarker);
        marker.Transform.Position = world.Transform.TransformPoint(room.camera.position);
        marker.Transform.Rotation = Quaternion.Concatenate(MathUtil.FromEulerDegrees(room.camera.rotation), world.Transform.Rotation);

        var shell = new GameObject("Shell", world.Transform);
        foreach (var part in layout.shell) buildPart(part, shell.Transform, p => p.material);

        var rooms = new GameObject("Room", world.Transform);
        var byTask = new Dictionary<Task, Furniture>();
        foreach (var f in layout.furniture) byTask[f.task] = buildFurniture(f, rooms.Transform);
        foreach (var f in layout.furniture)
            if (f.hideFurniture != null) byTask[f.task].hideFurniture = byTask[f.hideFurniture];
    }

    private static void applyLight(RoomLight light)
    {
        var settings = RenderSettings.Current;
        settings.LightDirection = light.direction;
        settings.LightColor = light.color;
        settings.AmbientColor = light.ambient;
        settings.SkyColor = light.sky;
    }

    /// <summary>
    /// Built in the look of a locked task (placeholder only), so the frame before the
    /// furniture's first view does not show every variant at once.
    /// </summary>
    private static Furniture buildFurniture(RoomFurniture f, Transform rooms)
    {
        var go = new GameObject(f.task.id, rooms);
        go.Transform.LocalPosition = f.pose.position;
        go.Transform.LocalEulerAngles = f.pose.rotation;
        go.Transform.LocalScale = f.scale;
        var furniture = go.AddComponent<Furniture>();
        furniture.task = f.task;

        var variants = new GameObject("Variants", go.Transform);
        for (var i = 0; i < f.variants.Count; i++)
        {
            var v = f.variants[i];
            var variant = new GameObject("Variant" + (i + 1), variants.Transform);
            var info = variant.AddComponent<VariantInfo>();
            info.title = v.title;
            info.swatch = v.swatch;
            buildModel(v.model, v.model.name, variant.Transform, v.paint);
            variant.SetActive(i == 0);
        }
        variants.SetActive(false);
        furniture.variants = variants.Transform;

        if (f.defaultFurniture != null) furniture.defaultFurniture = buildModel(f.defaultFurniture, "Default", go.Transform, p => p.material);

        var point = new GameObject("BubblePoint", go.Transform);
        point.Transform.LocalPosition = f.bubble;
        buildBubble(furniture, go.Transform, point.Transform);
        return furniture;
    }

    private static GameObject buildModel(RoomModel model, string name, Transform parent, Func<RoomPart, MeshMaterial?> paint)
    {
        var go = new GameObject(name, parent);
        foreach (var part in model.parts) buildPart(part, go.Transform, paint);
        return go;
    }

    private static void buildPart(RoomPart part, Transform parent, Func<RoomPart, MeshMaterial?> paint)
    {
        var go = new GameObject(part.name, parent);
        var t = go.Transform;
        t.LocalPosition = part.position;
        t.LocalEulerAngles = part.rotation;
        t.LocalScale = part.scale;
        if (part.mesh != null)
        {
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = part.mesh;
            renderer.SharedMaterial = paint(part);
            renderer.Slot = part.slot;
        }
        foreach (var child in part.children) buildPart(child, t, paint);
    }

    /// <summary>The furniture's own canvas with the task bubble, kept over its bubble point.</summary>
    private static void buildBubble(Furniture furniture, Transform furnitureTr, Transform point)
    {
        var ui = new GameObject("UI", furnitureTr, isUi: true);
        var scaler = ui.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var canvas = ui.AddComponent<Canvas>();
        canvas.SortingOrder = BubblesSortingOrder;
        furniture.ui = canvas;

        var anchor = node("Anchor", ui.Transform);
        anchor.RectTransform!.SizeDelta = new Vector2(BubbleSize, BubbleSize);
        anchor.AddComponent<WorldAnchor>().Target = point;

        var bubble = node("Task", anchor.Transform);
        bubble.RectTransform!.SizeDelta = new Vector2(BubbleSize, BubbleSize);
        image(bubble, Sprite.CircleShape, Theme.WoodDark, raycast: true);
        button(bubble, furniture.taskClick);
        furniture.taskGO = bubble;

        var face = node("Face", bubble.Transform);
        face.RectTransform!.SizeDelta = new Vector2(BubbleSize - 2 * BubbleEdge, BubbleSize - 2 * BubbleEdge);
        image(face, Sprite.CircleShape, Theme.Cream);

        var icons = node("Icons", bubble.Transform);
        icons.RectTransform!.SizeDelta = new Vector2(IconSize, IconSize);
        foreach (var icon in Enum.GetValues<TaskIcon>())
        {
            var go = node(icon.ToString(), icons.Transform);
            go.RectTransform!.SizeDelta = new Vector2(IconSize, IconSize);
            picture(go, IconPictures[(int)icon]);
        }
        furniture.taskIcons = icons.Transform;

        var filled = placed("Filled", bubble.Transform, new Vector2(0.5f, 0.5f), new Vector2(FilledSize, FilledSize),
            new Vector2(BubbleSize / 2 - FilledSize / 3, -BubbleSize / 2 + FilledSize / 3));
        picture(filled, FilledPicture);
        filled.SetActive(false);

        bubble.SetActive(false);
        ui.SetActive(false);
    }
}
