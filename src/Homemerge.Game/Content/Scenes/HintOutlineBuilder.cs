using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>The high-contrast outlines of the merge hint, over the board screen.</summary>
public static class HintOutlineBuilder
{
    public const string Name = "HintOutlines";

    public static HintOutlines build(Transform screen)
    {
        var layer = stretched(Name, screen);
        var outlines = layer.AddComponent<HintOutlines>();
        outlines.first = outline(layer.Transform, "First");
        outlines.second = outline(layer.Transform, "Second");
        return outlines;
    }

    // A dark ring with a white line outside it: round where the selection frame is square, so a
    // hinted chip that is also selected shows both, told apart by their shapes. Inside the tile, it
    // leaves the level badge in the corner to be read.
    private static RectTransform outline(Transform layer, string name)
    {
        var root = placed(name, layer, new Vector2(0.5f, 0.5f), new Vector2(140, 140), Vector2.Zero);
        image(stretched("Light", root.Transform, -4), Sprite.RingShape(18), Color.White);
        image(stretched("Band", root.Transform, 0), Sprite.RingShape(12), Theme.Ink);
        root.SetActive(false);
        return root.RectTransform!;
    }
}
