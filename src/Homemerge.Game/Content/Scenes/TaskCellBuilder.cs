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
    /// <summary>
    /// A row of cells, each a tile with a display-only chip. Requirement cells (a counter
    /// background name given) carry a held/needed pill under the tile; reward cells carry a small
    /// "x2" in their corner for a run of equal rewards.
    /// </summary>
    public static Transform buildStrip(string name, Transform parent, Vector2 anchor, Vector2 offset, int cells, float side, GameObject chipTemplate, string? counterBgName)
    {
        var gap = side * 0.16f;
        var width = cells * side + (cells - 1) * gap;
        var strip = placed(name, parent, anchor, new Vector2(width, side), offset);
        var templateSize = chipTemplate.RectTransform!.Size;
        for (var i = 0; i < cells; i++)
        {
            var cell = placed("Cell", strip.Transform, new Vector2(0f, 0.5f), new Vector2(side, side), new Vector2(i * (side + gap) + side / 2, 0));
            image(stretched("Tile", cell.Transform), Sprite.Rounded(0.3f), Theme.BoardInner);
            var chip = GameObject.Instantiate(chipTemplate, cell.Transform);
            chip.Name = "Chip";
            // Display-only: it needs an item before its first view; the popup gives it the real one.
            chip.GetComponent<Board.Chip>()!.item = ContentLibrary.current.items[0];
            chip.RectTransform!.Place(new Vector2(0.5f, 0.5f), templateSize, Vector2.Zero);
            // Shown, not handled: a press on it belongs to the list (a drag scrolls it).
            foreach (var g in chip.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            var scale = side * 0.92f / templateSize.X;
            chip.Transform.LocalScale = new Vector3(scale, scale, 1);
            // Drawn this small, the level digit could not be read; each level has its own picture.
            chip.Transform.Find("Icon/LevelBadge")?.GameObject.SetActive(false);
            if (counterBgName != null)
            {
                // Wide and high enough for "10/10" at the size a player reads in a popup.
                var pill = new Vector2(MathF.Max(side * 0.9f, 130), Readability.MinPopupTextSize + 10);
                var bg = placed(counterBgName, cell.Transform, new Vector2(0.5f, 0f), pill, new Vector2(0, -pill.Y * 0.35f));
                image(bg, Sprite.Rounded(1f), Theme.LevelBadge);
                text(placed("CountText", cell.Transform, new Vector2(0.5f, 0f), pill, new Vector2(0, -pill.Y * 0.35f)), "0/1", Readability.MinPopupTextSize, Color.White);
            }
            else
            {
                var tag = new Vector2(90, Readability.MinPopupTextSize + 6);
                var count = text(placed("CountText", cell.Transform, new Vector2(1f, 1f), tag, new Vector2(-tag.X * 0.3f, -tag.Y * 0.3f)), "x2", Readability.MinPopupTextSize, Color.White);
                count.Outline = Theme.LevelBadge;
                count.GameObject.SetActive(false);
            }
            cell.SetActive(false);
        }
        return strip.Transform;
    }
}
