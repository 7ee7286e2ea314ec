using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>The cells of the task popups: a chip display with its counter underneath.</summary>
public static class TaskCellBuilder
{
    /// <summary>A row of cells in a horizontal strip, each showing a display-only chip.</summary>
    public static Transform buildStrip(string name, Transform parent, Vector2 anchor, Vector2 offset, int cells, float side, GameObject chipTemplate, string counterBgName)
    {
        var gap = side * 0.14f;
        var width = cells * side + (cells - 1) * gap;
        var strip = placed(name, parent, anchor, new Vector2(width, side), offset);
        for (var i = 0; i < cells; i++)
        {
            var cell = placed("Cell", strip.Transform, new Vector2(0f, 0.5f), new Vector2(side, side), new Vector2(i * (side + gap) + side / 2, 0));
            var chip = GameObject.Instantiate(chipTemplate, cell.Transform);
            chip.Name = "Chip";
            // Display-only: it needs an item before its first view; the popup gives it the real one.
            chip.GetComponent<Board.Chip>()!.item = ContentLibrary.current.items[0];
            chip.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(side, side), Vector2.Zero);
            // Shown, not handled: a press on it belongs to the list (a drag scrolls it).
            foreach (var g in chip.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            var scale = side / chipTemplate.RectTransform!.Size.X;
            chip.Transform.LocalScale = new Vector3(scale, scale, 1);
            var bg = placed(counterBgName, cell.Transform, new Vector2(0.5f, 0f), new Vector2(side * 0.8f, 44), new Vector2(0, -6));
            image(bg, Sprite.Rounded(1f), Theme.LevelBadge);
            var count = text(placed("CountText", cell.Transform, new Vector2(0.5f, 0f), new Vector2(side * 0.8f, 44), new Vector2(0, -6)), "0/1", 30, Color.White);
            count.Outline = Theme.LevelBadge;
            cell.SetActive(false);
        }
        return strip.Transform;
    }
}
