using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content;

namespace Homemerge.Game.Board;

/// <summary>
/// The board: a fixed grid of cells that hold chips. Lays out the start field in a new game,
/// restores saved chips in a returning one, and finds free cells.
/// </summary>
[ExecutionOrder(-40)]
public sealed partial class FieldController : Component
{
    public static FieldController? instance;
    public static int widthField = 7;
    public static int heightField = 9;
    public static Chip? hintChip1;
    public static Chip? hintChip2;

    public FieldConfig? fieldConfig;
    public FieldConfig? fieldHorizConfig;
    public GridLayout? cells;
    public List<Transform> cellsList = new();
    public RectTransform? gameUI;
    /// <summary>The cursor of keys and pad players, on the board screen.</summary>
    public BoardCursor? cursor;

    static FieldController() => ProcessState.Register(() =>
    {
        instance = null;
        widthField = 7;
        heightField = 9;
        hintChip1 = null;
        hintChip2 = null;
    });

    protected override void OnCreate()
    {
        instance = this;
        cellsList = cells == null ? new List<Transform>() : cells.Transform.Children.ToList();
        hintChip1 = null;
        hintChip2 = null;
        addTapsAndCursor();
    }

    /// <summary>The board takes taps between its chips (tap-to-move), and its screen gets the keys' cursor.</summary>
    private void addTapsAndCursor()
    {
        var frame = cells?.Transform.Parent;
        // The board's inner face takes the taps that fall between the chips.
        var face = frame?.Find("GridBg/Inner")?.GameObject.GetComponent<Image>();
        if (face != null)
        {
            face.RaycastTarget = true;
            frame!.GameObject.AddComponent<BoardTaps>();
        }
        if (gameUI != null && cursor == null) cursor = BoardCursor.build(gameUI.GameObject);
    }

    protected override void OnStart() => init();

    public void init()
    {
        if (Chip.lastId == -1)
        {
            var config = fieldConfig ?? ContentLibrary.current.portrait;
            for (var i = 0; i < heightField; i++)
            {
                for (var j = 0; j < widthField; j++)
                {
                    var entry = config.startField[i].row[j];
                    if (entry.item == null) continue;
                    var chip = Chip.create(entry.item, j + i * widthField);
                    chip.trash = entry.trash;
                    chip.updatePicture();
                    searchHint(chip, true, false);
                }
            }
            return;
        }
        var seen = new HashSet<int>();
        var clean = new List<string>();
        foreach (var piece in ItemsController.chipsIds)
        {
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) || !seen.Add(id))
            {
                Engine.Diagnostics.DebugLog.LogWarning($"\"{ItemsController.ChipsIdsKey}\" lists '{piece}' again or as no id; it is left out");
                continue;
            }
            clean.Add(piece);
            Chip.init(id);
        }
        // The list is written back only when it needed mending, so a sound save is not touched.
        if (clean.Count != ItemsController.chipsIds.Count(p => p.Length > 0))
        {
            ItemsController.chipsIds = clean;
            Economy.SaveController.save(ItemsController.ChipsIdsKey, string.Join(",", clean));
        }
    }

    /// <summary>Index of the first free cell in cell order; -1 when the board is full.</summary>
    public static int firstFreeCellId
    {
        get
        {
            var list = instance?.cellsList;
            if (list == null) return -1;
            for (var i = 0; i < list.Count; i++)
                if (isFree(list[i])) return i;
            return -1;
        }
    }

    /// <summary>A cell is free exactly when it has no child named "Chip".</summary>
    public static bool isFree(Transform cell) => cell.Find("Chip") == null;

    /// <summary>Index of the free cell nearest to a world position; first in cell order among equals; -1 on a full board.</summary>
    public int freeCellNearest(Vector3 position) => nearest(position, freeOnly: true);

    /// <summary>Index of the cell nearest to a world position, free or not; first in cell order among equals.</summary>
    public int nearestCell(Vector3 position) => nearest(position, freeOnly: false);

    private int nearest(Vector3 position, bool freeOnly)
    {
        var best = float.MaxValue;
        var result = -1;
        // The cells share one grid, scaled alike both ways: the nearest cell is the same in its
        // space, where the cells' places are kept instead of read from every cell at every move.
        var places = cellPlaces(out var grid);
        var local = places != null ? grid!.InverseTransformPoint(position) : position;
        for (var i = 0; i < cellsList.Count; i++)
        {
            if (freeOnly && !isFree(cellsList[i])) continue;
            // Squared: the same nearest cell without a root per cell.
            var distance = places != null
                ? Vector3.DistanceSquared(places[i], local)
                : Vector3.DistanceSquared(cellsList[i].Position, position);
            if (distance < best)
            {
                best = distance;
                result = i;
            }
        }
        return result;
    }

    private Vector3[] placesInGrid = Array.Empty<Vector3>();
    private RectTransform? placesGrid;
    private LayoutState placesState;

    /// <summary>The cells' local places in the grid they share, read again only after a cell or the grid changed; null when they share none.</summary>
    private Vector3[]? cellPlaces(out RectTransform? grid)
    {
        grid = cellsList.Count > 0 ? cellsList[0].Parent as RectTransform : null;
        if (grid == null) return null;
        if (ReferenceEquals(grid, placesGrid) && placesInGrid.Length == cellsList.Count && placesState.IsCurrent(grid))
            return placesInGrid;
        placesGrid = null;
        if (placesInGrid.Length != cellsList.Count) placesInGrid = new Vector3[cellsList.Count];
        for (var i = 0; i < cellsList.Count; i++)
        {
            if (!ReferenceEquals(cellsList[i].Parent, grid)) return null;
            placesInGrid[i] = cellsList[i].LocalPosition;
        }
        placesGrid = grid;
        placesState.Record(grid);
        return placesInGrid;
    }

    /// <summary>The chip standing in a cell, if any.</summary>
    public static Chip? chipIn(Transform cell) => cell.Find("Chip")?.GameObject.GetComponent<Chip>();
}
