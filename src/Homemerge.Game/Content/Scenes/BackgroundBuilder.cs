using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The game screen's backdrop, one per layout: "BgPortrait" shows at start, the landscape
/// layout swaps in "BgLandscape". Both are a warm wall with a darker band at the top and a
/// wooden floor at the bottom, proportioned for their screen shape.
/// </summary>
public static class BackgroundBuilder
{
    private static readonly Color Floor = Color.FromHex("#DDBF96");
    private static readonly Color FloorLine = Color.FromHex("#CDAC80");

    public static void build(Transform gameScreen)
    {
        layer(gameScreen, "BgPortrait", topBand: 280, floor: 330);
        layer(gameScreen, "BgLandscape", topBand: 200, floor: 200).SetActive(false);
    }

    private static GameObject layer(Transform parent, string name, float topBand, float floor)
    {
        var root = stretched(name, parent);
        image(stretched("Wall", root.Transform), null, Theme.Background);
        band(root.Transform, "WallTop", top: true, topBand, Theme.BackgroundTop);
        band(root.Transform, "Floor", top: false, floor, Floor);
        band(root.Transform, "FloorEdge", top: false, floor, FloorLine, thickness: 10);
        return root;
    }

    /// <summary>A full-width band at the top or bottom; with a thickness, only its inner edge line.</summary>
    private static void band(Transform parent, string name, bool top, float height, Color color, float? thickness = null)
    {
        var go = node(name, parent);
        var rt = go.RectTransform!;
        var y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, thickness == null ? y : 0.5f);
        rt.SizeDelta = new Vector2(0, thickness ?? height);
        rt.AnchoredPosition = thickness == null ? Vector2.Zero : new Vector2(0, top ? -height : height);
        image(go, null, color);
    }
}
