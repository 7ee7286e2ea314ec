using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Support;

/// <summary>Looks things up on the running board.</summary>
public static class Board
{
    public static Chip? chipIn(int cellId) =>
        FieldController.instance!.cellsList[cellId].Find("Chip")?.GameObject.GetComponent<Chip>();

    public static Item item(string id) => ItemsController.findItem(id) ?? throw new InvalidOperationException($"no item {id}");

    /// <summary>Empties every cell but the given ones, removing their chips the way the game does.</summary>
    public static void keepOnly(params int[] occupied)
    {
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++)
            if (!occupied.Contains(i)) chipIn(i)?.remove();
    }

    /// <summary>
    /// Starts the game and empties its board, with a scripted random so that nothing the test
    /// does not ask for (a bubble, a box picture) depends on chance.
    /// </summary>
    public static HeadlessHost emptyBoard(IPreferenceStore? store = null, DateTime? utcStart = null, bool landscape = false, ScriptedRandom? random = null)
    {
        var host = HeadlessHost.Start(store, utcStart: utcStart, landscape: landscape);
        keepOnly();
        Platform.Random = random ?? new ScriptedRandom();
        host.Frames(1);
        return host;
    }

    /// <summary>Places a new chip of an item in a free cell, covered as asked.</summary>
    public static Chip put(string itemId, int cellId, int trash = 0)
    {
        var chip = Chip.create(item(itemId), cellId);
        if (trash != 0) chip.trash = trash;
        return chip;
    }

    public static Transform cell(int cellId) => FieldController.instance!.cellsList[cellId];

    /// <summary>Item ids of the board's cells, "" for an empty cell.</summary>
    public static string[] layout() =>
        FieldController.instance!.cellsList.Select(c => c.Find("Chip")?.GameObject.GetComponent<Chip>()?.item.id ?? "").ToArray();

    public static void free(params int[] cells)
    {
        foreach (var c in cells) chipIn(c)?.remove();
    }
}
