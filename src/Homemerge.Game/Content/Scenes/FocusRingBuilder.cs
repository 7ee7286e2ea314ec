using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>The focus ring, in a layer of its own over the popups and the tutorial's lifted targets; it takes no taps.</summary>
public static class FocusRingBuilder
{
    public const string Name = "FocusRing";
    /// <summary>Above the tutorial's lifted target (110), so the ring shows round it.</summary>
    public const int SortingOrder = 120;
    public const float DarkWidth = 12f;
    public const float LightWidth = 4f;

    public static FocusRing build(Transform canvas)
    {
        var root = placed(Name, canvas, Vector2.Zero, new Vector2(100, 100), Vector2.Zero, Vector2.Zero);
        var layer = root.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SortingOrder;
        layer.HitTesting = false;
        var ring = root.AddComponent<FocusRing>();
        ring.darkWidth = DarkWidth;
        ring.lightWidth = LightWidth;
        ring.dark = image(stretched("Dark", root.Transform), Sprite.Outline(0.5f, DarkWidth), Theme.Ink);
        // Inside the dark line, overlapping it a little, so no gap shows between them.
        ring.light = image(stretched("Light", root.Transform, DarkWidth - 2), Sprite.Outline(0.5f, LightWidth), Color.White);
        root.SetActive(false);
        return ring;
    }
}
