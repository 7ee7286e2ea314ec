using System.Numerics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Tasks;
using Homemerge.Testing;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// How a room scene is framed, worked out by the game running headless: where every piece of
/// furniture (each style of it) or its placeholder lands on the screen, where every task
/// bubble hangs, and how much of the screen the room's floor and walls cover. Rectangles are
/// in shares of the screen, y from the top.
/// </summary>
public sealed record RoomFraming(int Scene, float Aspect, IReadOnlyList<RoomFraming.Piece> Pieces, IReadOnlyList<RoomFraming.Piece> Bubbles, RoomFraming.Rect Shell, double ShellShare)
{
    public readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Rect o, float inset = 0) =>
            X0 + inset < o.X1 - inset && o.X0 + inset < X1 - inset && Y0 + inset < o.Y1 - inset && o.Y0 + inset < Y1 - inset;

        public override string ToString() => $"({X0:0.000},{Y0:0.000})-({X1:0.000},{Y1:0.000})";
    }

    /// <summary>
    /// A task's furniture in one style, its placeholder, or its bubble; a piece of furniture
    /// also keeps the outline of each of its meshes (convex, screen shares, y from the top).
    /// </summary>
    public readonly record struct Piece(string Task, string What, Rect Rect, IReadOnlyList<Vector2[]> Outlines, bool Flat = false)
    {
        /// <summary>Whether a mesh of the piece reaches into the rectangle, the screen's aspect given.</summary>
        public bool Covers(Rect r, float aspect) => Outlines.Any(o => overlaps(o, r, aspect));
    }

    // Metres: a piece no taller lies on the floor (a rug), which a bubble may hang over.
    private const float FlatHeight = 0.05f;

    // Samples across the screen for the share the room covers.
    private const int SamplesAcross = 72;

    /// <summary>
    /// The scene of that setting and orientation, with every task completed (each style
    /// measured in turn) or every task open (placeholders and all bubbles at once).
    /// </summary>
    public static RoomFraming Measure(int setting, bool landscape, bool furnished)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(RoomController.SettingKey, setting);
        foreach (var file in Directory.GetFiles(Path.Combine(StartBoard.ContentFolder, "Tasks"), "*.json"))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            store.SetInt(TaskSave.activeKey(id), furnished ? 0 : 1);
            if (furnished) store.SetInt(TaskSave.variantKey(id), 0);
        }
        using var host = HeadlessHost.Start(store: store, contentFolder: StartBoard.ContentFolder, landscape: landscape, openRoom: true);
        // Short of the room change the last task starts after a second and a half.
        host.Step(0.5);
        var camera = Camera.WorldCamera!;
        var rooms = RoomController.instance!.rooms!;
        var pieces = new List<Piece>();
        var bubbles = new List<Piece>();
        foreach (var child in rooms.Children)
        {
            var furniture = child.GameObject.GetComponent<Furniture>();
            if (furniture?.task == null) continue;
            var id = furniture.task.id;
            if (furnished)
            {
                for (var v = 0; v < furniture.variantCount; v++)
                {
                    furniture.showSelectedVariant(v);
                    if (pieceOf(camera, furniture.modelOf(v)!, id, "style " + (v + 1)) is { } p) pieces.Add(p);
                }
                furniture.showSelectedVariant(furniture.shownVariant);
            }
            else
            {
                if (furniture.defaultFurniture is { } placeholder && pieceOf(camera, placeholder, id, "placeholder") is { } p) pieces.Add(p);
                if (furniture.taskGO is { } bubble) bubbles.Add(new Piece(id, "bubble", uiRectOf(bubble), Array.Empty<Vector2[]>()));
            }
        }
        var shell = rooms.Parent!.Find("Shell")!;
        var outlines = shellOutlines(camera, shell);
        var all = outlines.SelectMany(o => o).ToArray();
        var box = new Rect(all.Min(v => v.X), all.Min(v => v.Y), all.Max(v => v.X), all.Max(v => v.Y));
        return new RoomFraming(RoomController.sceneId, camera.Aspect, pieces, bubbles, box, shareInside(camera, outlines));
    }

    /// <summary>The outline of every mesh drawn under the object and the rectangle around them.</summary>
    private static Piece? pieceOf(Camera camera, GameObject go, string task, string what)
    {
        var outlines = new List<Vector2[]>();
        var top = float.MinValue;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var world = corners(r).ToArray();
            top = MathF.Max(top, world.Max(p => p.Y));
            outlines.Add(hull(world.Select(p => onScreen(camera, p)).ToArray()));
        }
        if (outlines.Count == 0) return null;
        var all = outlines.SelectMany(o => o).ToArray();
        return new Piece(task, what, new Rect(all.Min(v => v.X), all.Min(v => v.Y), all.Max(v => v.X), all.Max(v => v.Y)), outlines, top < FlatHeight);
    }

    private static Vector2 onScreen(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return new Vector2(v.X, 1 - v.Y);
    }

    /// <summary>Separating axes between a convex outline and a rectangle, in pixels of that aspect.</summary>
    private static bool overlaps(Vector2[] outline, Rect r, float aspect)
    {
        if (outline.Length < 3) return false;
        var scale = new Vector2(aspect, 1);
        var box = new[] { new Vector2(r.X0, r.Y0), new Vector2(r.X1, r.Y0), new Vector2(r.X1, r.Y1), new Vector2(r.X0, r.Y1) }.Select(v => v * scale).ToArray();
        var poly = outline.Select(v => v * scale).ToArray();
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (var i = 0; i < poly.Length; i++)
        {
            var e = poly[(i + 1) % poly.Length] - poly[i];
            axes.Add(new Vector2(-e.Y, e.X));
        }
        foreach (var a in axes)
        {
            var (p0, p1) = (poly.Min(v => Vector2.Dot(v, a)), poly.Max(v => Vector2.Dot(v, a)));
            var (b0, b1) = (box.Min(v => Vector2.Dot(v, a)), box.Max(v => Vector2.Dot(v, a)));
            if (p1 <= b0 || b1 <= p0) return false;
        }
        return true;
    }

    private static IEnumerable<Vector3> corners(MeshRenderer r)
    {
        var b = r.Mesh!.LocalBounds;
        var m = r.Transform.LocalToWorld;
        for (var i = 0; i < 8; i++)
            yield return Vector3.Transform(new Vector3(
                (i & 1) == 0 ? b.Min.X : b.Max.X,
                (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
    }

    /// <summary>A UI object's rectangle over its root canvas, which spans the screen.</summary>
    private static Rect uiRectOf(GameObject go)
    {
        var (min, max) = ((RectTransform)go.Transform).WorldRect();
        var root = go.Transform;
        while (root.Parent is RectTransform parent) root = parent;
        var size = ((RectTransform)root).Size;
        return new Rect(min.X / size.X, 1 - max.Y / size.Y, max.X / size.X, 1 - min.Y / size.Y);
    }

    /// <summary>The outline of each mesh of the floor and walls (the view out of the windows aside).</summary>
    private static List<Vector2[]> shellOutlines(Camera camera, Transform shell)
    {
        var hulls = new List<Vector2[]>();
        foreach (var r in shell.GameObject.GetComponentsInChildren<MeshRenderer>())
            if (r.Mesh != null && r.Transform.Parent?.GameObject.Name != RoomController.ViewPart)
                hulls.Add(hull(corners(r).Select(p => onScreen(camera, p)).ToArray()));
        return hulls;
    }

    /// <summary>The share of the screen inside any of the outlines.</summary>
    private static double shareInside(Camera camera, List<Vector2[]> hulls)
    {
        var down = (int)MathF.Round(SamplesAcross / camera.Aspect);
        var inside = 0;
        for (var j = 0; j < down; j++)
            for (var i = 0; i < SamplesAcross; i++)
            {
                var p = new Vector2((i + 0.5f) / SamplesAcross, (j + 0.5f) / down);
                if (hulls.Any(h => contains(h, p))) inside++;
            }
        return inside / (double)(down * SamplesAcross);
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    private static Vector2[] hull(Vector2[] points)
    {
        var p = points.OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        if (p.Length < 3) return p;
        var h = new Vector2[p.Length * 2];
        var k = 0;
        for (var i = 0; i < p.Length; i++)
        {
            while (k >= 2 && cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        return h[..(k - 1)];
    }

    private static float cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool contains(Vector2[] h, Vector2 p)
    {
        if (h.Length < 3) return false;
        for (var i = 0; i < h.Length; i++)
            if (cross(h[i], h[(i + 1) % h.Length], p) < 0) return false;
        return true;
    }
}
