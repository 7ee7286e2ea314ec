using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The board: a wooden frame whose background "GridBg" carries the checkered tiles, and the
/// grid of bare cells that hold the chips. The tiles are drawn by the background rather than
/// by the cells, so turning the background a quarter turn gives the landscape board and the
/// checker still matches the cells.
/// </summary>
public static class BoardBuilder
{
    public const float CellSize = 140f;
    public const float CellSpacing = 6f;
    public const float FrameMargin = 22f;
    /// <summary>Distance from the top of the screen to the top of the portrait frame.</summary>
    public const float PortraitTop = 210f;

    /// <summary>
    /// The portrait board is drawn a little smaller, as the landscape one is, so that the panel
    /// under it has room for its texts at the size a player reads.
    /// </summary>
    public const float PortraitScale = 0.91f;

    public static Vector2 gridSize(int columns, int rows) =>
        new(columns * CellSize + (columns - 1) * CellSpacing, rows * CellSize + (rows - 1) * CellSpacing);

    /// <summary>Builds the frame and the cells; returns the cells' layout. Its parent is the frame.</summary>
    public static GridLayout build(Transform parent, int columns, int rows)
    {
        var frameSize = gridSize(columns, rows) + new Vector2(2 * FrameMargin);
        var frame = placed("BoardFrame", parent, new Vector2(0.5f, 1f), frameSize, new Vector2(0, -PortraitTop - frameSize.Y * PortraitScale / 2));
        frame.Transform.LocalScale = new System.Numerics.Vector3(PortraitScale, PortraitScale, 1);

        // The shadow follows the frame's own rectangle, so it stays below the board in both layouts.
        dropShadow(frame.Transform, 10, Sprite.Rounded(0.06f), Theme.WoodDark, name: "FrameShadow");
        buildBackground(frame.Transform, frameSize, columns, rows);

        var cellsObject = stretched("Cells", frame.Transform, FrameMargin);
        // Level badges reach past a chip's lower right corner, and a pulsing chip grows over its
        // neighbours: drawn from the last cell to the first, a chip lies under the chips to its
        // left and above it, whose badges face it, and over those whose badges face away.
        cellsObject.Transform.DrawChildrenReversed = true;
        var grid = cellsObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.ColumnCount = columns;
        for (var i = 0; i < columns * rows; i++)
        {
            var cell = node("Cell", cellsObject.Transform);
            cell.RectTransform!.SizeDelta = new Vector2(CellSize, CellSize);
            text(stretched("CounterText", cell.Transform), "", 20, Theme.Ink.WithAlpha(0f));
        }
        grid.Layout();
        return grid;
    }

    private static void buildBackground(Transform frame, Vector2 frameSize, int columns, int rows)
    {
        var background = placed("GridBg", frame, new Vector2(0.5f, 0.5f), frameSize, Vector2.Zero);
        image(stretched("Frame", background.Transform), Sprite.Rounded(0.06f), Theme.Wood);
        image(stretched("Inner", background.Transform, 14), Sprite.Rounded(0.04f), Theme.BoardInner);
        var tiles = stretched("Tiles", background.Transform, FrameMargin);
        var pitch = CellSize + CellSpacing;
        var first = new Vector2(-(columns - 1) * pitch / 2, (rows - 1) * pitch / 2);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var tile = placed("Tile", tiles.Transform, new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), first + new Vector2(column * pitch, -row * pitch));
                image(tile, Sprite.Rounded(0.22f), (row + column) % 2 == 0 ? Theme.CellLight : Theme.CellDark);
            }
        }
    }
}
