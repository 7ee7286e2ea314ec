using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Content.Scenes;

/// <summary>Small helpers that keep the scene builders readable.</summary>
public static class UiFactory
{
    public static GameObject node(string name, Transform parent) => new(name, parent, isUi: true);

    /// <summary>
    /// One inset serves all four sides; a negative one, such as the -700 of the backdrops, reaches
    /// past the parent's edges.
    /// </summary>
    public static GameObject stretched(string name, Transform parent, float inset = 0)
    {
        var go = node(name, parent);
        go.RectTransform!.Stretch(inset, inset, inset, inset);
        return go;
    }

    public static GameObject placed(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var go = node(name, parent);
        go.RectTransform!.Place(anchor, size, offset, pivot);
        return go;
    }

    /// <summary>
    /// Taps are off unless asked for, so decoration does not block what lies beneath it.
    /// </summary>
    public static Image image(GameObject go, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// A drop shadow: a child filling the parent's rectangle (less the inset), moved
    /// <paramref name="drop"/> down. Made before the face, it draws under it.
    /// </summary>
    public static Image dropShadow(Transform parent, float drop, Sprite sprite, Color color, float inset = 0, string name = "Shadow")
    {
        var go = stretched(name, parent, inset);
        go.RectTransform!.AnchoredPosition = new Vector2(0, -drop);
        return image(go, sprite, color);
    }

    public static Image picture(GameObject go, string name, bool raycast = false) =>
        image(go, Sprite.Picture(name), Color.White, raycast);

    /// <summary>A tappable graphic: the image takes the taps, the button calls back.</summary>
    public static Button button(GameObject go, Action onClick)
    {
        // Only graphics already on this same object are switched on, so add the image before
        // calling button; children keep their own setting.
        foreach (var c in go.Components)
            if (c is Graphic g) g.RaycastTarget = true;
        var b = go.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }

    public static Text text(GameObject go, string value, float size, Color color, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }
}
