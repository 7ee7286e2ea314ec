using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "InfoPopup": every level of one chain, in rows of four. A known level shows its picture and
/// level number; the others are covered with a lock.
/// </summary>
public static class InfoPopupBuilder
{
    /// <summary>
    /// Taken from UIController, so the object's name and the name used to open the popup cannot
    /// drift apart.
    /// </summary>
    public const string Name = UIController.InfoPopup;
    public const int Columns = 4;
    public const float CellSide = 170f;
    public const float CellSpacing = 22f;

    /// <summary>One cell per level of the longest chain of the catalogue.</summary>
    public static int cellCount(IEnumerable<Item> catalogue) =>
        catalogue.GroupBy(i => i.type).Select(g => g.Count()).DefaultIfEmpty(0).Max();

    public static Popup build(Transform parent, int cells)
    {
        var rows = Math.Max(1, (cells + Columns - 1) / Columns);
        var gridHeight = rows * CellSide + (rows - 1) * CellSpacing;
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(880, 300 + gridHeight), "", titleWidth: 680);

        var hint = text(placed("HintText", frame.body, new Vector2(0.5f, 1f), new Vector2(780, 130), new Vector2(0, -130)),
            "Merge two equal items to reach the next level", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);
        var drops = buildDropsRow(frame.body);

        var group = placed("Cells", frame.body, new Vector2(0.5f, 0.5f),
            new Vector2(Columns * CellSide + (Columns - 1) * CellSpacing, gridHeight), new Vector2(0, -80));
        var grid = group.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CellSide, CellSide);
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.ColumnCount = Columns;
        for (var i = 0; i < cells; i++) buildCell(group.Transform);

        var info = frame.root.AddComponent<InfoPopup>();
        info.titleText = PopupFrameBuilder.titleText(frame);
        info.cellsGroup = group.Transform;
        info.hintText = hint;
        info.dropsRow = drops.Transform;
        return frame.popup;
    }

    /// <summary>In the hint's place for a source: "Drops" and a picture of each item it can give.</summary>
    private static GameObject buildDropsRow(Transform body)
    {
        var row = placed("DropsRow", body, new Vector2(0.5f, 1f), new Vector2(780, 80), new Vector2(0, -130));
        text(placed("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(170, 72), new Vector2(85, 0)), "Drops", Readability.MinPopupTextSize, Theme.InkSoft, TextAlign.Left, bold: false);
        for (var i = 0; i < InfoPopup.MaxDropsShown; i++)
            picture(placed("Drop", row.Transform, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(214 + i * 74, 0)), "Items/Tool_1");
        row.SetActive(false);
        return row;
    }

    private static void buildCell(Transform group)
    {
        var cell = placed("Cell", group, new Vector2(0.5f, 0.5f), new Vector2(CellSide, CellSide), Vector2.Zero);

        var active = stretched("Active", cell.Transform);
        // The level the player holds: a dark band with a white line, as the board marks a selection.
        var current = stretched("Current", active.Transform, -12);
        image(current, Sprite.Outline(0.34f, 6f), Color.White);
        image(stretched("Band", current.Transform, 5), Sprite.Outline(0.32f, 11f), Theme.Ink);
        current.SetActive(false);
        dropShadow(active.Transform, 6, Sprite.Rounded(0.3f), Theme.TileShadow);
        image(stretched("Tile", active.Transform), Sprite.Rounded(0.3f), Theme.Tile);
        image(stretched("Edge", active.Transform), Sprite.Outline(0.3f, 4f), Theme.PillEdge);
        picture(stretched("Icon", active.Transform, 24), "Items/Tool_1");
        var badge = placed("Badge", active.Transform, new Vector2(1f, 0f), new Vector2(68, 68), new Vector2(-26, 26));
        image(badge, Sprite.CircleShape, Theme.LevelBadge);
        // Found by path as a child of "Active", so it sits beside the badge, over it.
        text(placed("LevelText", active.Transform, new Vector2(1f, 0f), new Vector2(68, 68), new Vector2(-26, 26)), "1", Readability.MinPopupTextSize, Color.White);

        var inactive = stretched("Inactive", cell.Transform);
        image(inactive, Sprite.Rounded(0.3f), Theme.Locked);
        image(stretched("Edge", inactive.Transform), Sprite.Outline(0.3f, 4f), Theme.LockedEdge);
        image(placed("Lock", inactive.Transform, new Vector2(0.5f, 0.5f), new Vector2(84, 84), Vector2.Zero), Sprite.Picture("Ui/lock"), Color.White.WithAlpha(0.85f));
        inactive.SetActive(false);
    }
}
