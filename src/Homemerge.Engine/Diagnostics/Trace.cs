using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Diagnostics;

/// <summary>
/// Lines that let a script or a window test follow what the game shows ("tutorial step 5 ...").
/// A topic is off until a sink listens to it; callers ask <see cref="IsOn"/> before building a
/// line, so a game nobody traces builds none. Points are given in screen pixels from the top left.
/// </summary>
public static class Trace
{
    private static readonly List<(string Topic, ITraceSink Sink)> listeners = new();

    public static void Listen(string topic, ITraceSink sink) => listeners.Add((topic, sink));

    public static void Stop(ITraceSink sink) => listeners.RemoveAll(l => ReferenceEquals(l.Sink, sink));

    public static bool IsOn(string topic)
    {
        for (var i = 0; i < listeners.Count; i++)
            if (listeners[i].Topic == topic) return true;
        return false;
    }

    /// <summary>Writes "topic detail" to the sinks listening to the topic.</summary>
    public static void Emit(string topic, string detail)
    {
        string? line = null;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].Topic != topic) continue;
            line ??= topic + " " + detail;
            listeners[i].Sink.Write(line);
        }
    }

    /// <summary>"412,980": the middle of an object on the screen.</summary>
    public static string PixelOf(GameObject go) => Pixel(UiTree.CentreOf(go));

    /// <summary>"350,1285 730,1375": an interface object's rectangle on the screen, top left then bottom right.</summary>
    public static string RectOf(RectTransform rt) => Format(PixelRectOf(rt));

    /// <summary>An interface object's rectangle in screen pixels, top left then bottom right; builds no string.</summary>
    public static (int X0, int Y0, int X1, int Y1) PixelRectOf(RectTransform rt)
    {
        var (min, max) = rt.WorldRect();
        // Each root canvas spans the screen, perhaps in units of its own.
        var root = rt.GameObject.GetComponentInParent<Canvas>()?.RootCanvas?.Transform as RectTransform;
        var (x0, y0) = pixelOf(new Vector2(min.X, max.Y), root);
        var (x1, y1) = pixelOf(new Vector2(max.X, min.Y), root);
        return (x0, y0, x1, y1);
    }

    /// <summary>"350,1285 730,1375" for a rectangle in screen pixels.</summary>
    public static string Format((int X0, int Y0, int X1, int Y1) r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.X0},{r.Y0} {r.X1},{r.Y1}");

    /// <summary>A point of the primary canvas as "x,y" in screen pixels from the top left.</summary>
    public static string Pixel(Vector2 uiPoint)
    {
        var (x, y) = pixelOf(uiPoint, null);
        return x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);
    }

    private static (int X, int Y) pixelOf(Vector2 uiPoint, RectTransform? root)
    {
        var v = root == null ? UiTree.ToViewport(uiPoint) : viewportOf(uiPoint, root);
        var screen = Platform.ScreenSize;
        return ((int)MathF.Round(v.X * screen.X), (int)MathF.Round((1 - v.Y) * screen.Y));
    }

    private static Vector2 viewportOf(Vector2 point, RectTransform root)
    {
        var (min, max) = root.WorldRect();
        var size = max - min;
        return new Vector2(size.X > 0 ? (point.X - min.X) / size.X : 0, size.Y > 0 ? (point.Y - min.Y) / size.Y : 0);
    }
}
