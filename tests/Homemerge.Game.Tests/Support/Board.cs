using Homemerge.Game.Board;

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

    public static void free(params int[] cells)
    {
        foreach (var c in cells) chipIn(c)?.remove();
    }
}
