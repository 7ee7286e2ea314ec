/*
 * Builds the canvases, plain nodes and pictures that the interface tests place by hand-counted
 * coordinates. Node is the base for Box; start from RootCanvas, since the other helpers need a
 * parent.
 */
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>Small interface trees; boxes are placed by their lower-left corner inside the parent.</summary>
public static class UiBuild
{
    public static GameObject RootCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, isUi: true);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A canvas inside another one, covering its parent.</summary>
    public static Canvas NestedCanvas(Transform parent, string name, bool overrideSorting, int sortingOrder = 0, bool hitTesting = true)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = overrideSorting;
        canvas.SortingOrder = sortingOrder;
        canvas.HitTesting = hitTesting;
        return canvas;
    }

    /// <summary>
    /// Anchor and pivot are both put at the lower left, which makes x and y the corner itself.
    /// Changing the pivot afterwards shifts the rectangle, because the position then refers to
    /// another point of it.
    /// </summary>
    public static GameObject Node(Transform parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y), Vector2.Zero);
        return go;
    }

    public static Image Box(Transform parent, string name, float x, float y, float width, float height) =>
        Node(parent, name, x, y, width, height).AddComponent<Image>();
}
