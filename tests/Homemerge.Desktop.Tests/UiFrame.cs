using System.Numerics;
using Homemerge.Desktop.Rendering.Ui;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Raylib_cs;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// A small interface on a 1000 x 1000 canvas, one canvas unit a logical pixel, and the redraw
/// plan its frames go through; no window. Boxes are placed by their lower-left corner in canvas
/// units (y up); what the plan reports is in logical pixels (y down).
/// </summary>
internal sealed class UiFrame
{
    /// <summary>The engine's object registries are not for several threads: tests that build trees take turns.</summary>
    public const string Collection = "Interface tree";

    public const float Side = 1000f;

    private readonly GameObject root;
    private readonly Canvas layer;

    public UiFrame()
    {
        root = new GameObject("canvas", isUi: true);
        layer = root.AddComponent<Canvas>();
        root.RectTransform!.Place(Vector2.Zero, new Vector2(Side, Side), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>What is drawn, bottom first, as the tree would list it.</summary>
    public List<UiTree.DrawItem> Items { get; } = new();

    public RedrawPlan Plan { get; } = new();

    public Image Box(float x, float y, float width, float height, Sprite? sprite = null)
    {
        var go = new GameObject("box", root.Transform);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y), Vector2.Zero);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        Items.Add(new UiTree.DrawItem(image, layer));
        return image;
    }

    public void Remove(Graphic graphic) => Items.RemoveAll(i => ReferenceEquals(i.Graphic, graphic));

    /// <summary>Takes the frame without finishing it, so its states can be looked at.</summary>
    public bool Capture(Rectangle? banner = null)
    {
        Plan.Capture(Items, Side, Side);
        return Plan.Plan(Side, Side, banner);
    }

    /// <summary>One whole frame: whether it is redrawn whole, the areas it redraws otherwise, and where it draws each graphic.</summary>
    public (bool Full, List<Rectangle> Dirty, DrawState[] States) Next(Rectangle? banner = null)
    {
        var full = Capture(banner);
        var dirty = new List<Rectangle>();
        for (var i = 0; i < Plan.Dirty.Count; i++) dirty.Add(Plan.Dirty[i]);
        var states = Plan.States.ToArray();
        Plan.Drawn();
        return (full, dirty, states);
    }

    /// <summary>A canvas-unit box (lower-left corner, y up) in logical pixels (top-left, y down).</summary>
    public static Rectangle Pixels(float x, float y, float width, float height) => new(x, Side - y - height, width, height);

    public static bool Redraws(List<Rectangle> dirty, Rectangle area) =>
        dirty.Exists(d => d.X <= area.X && d.Y <= area.Y && d.X + d.Width >= area.X + area.Width && d.Y + d.Height >= area.Y + area.Height);

    public static bool Touches(List<Rectangle> dirty, Rectangle area) => dirty.Exists(d => DirtyRegions.Overlaps(d, area));
}
