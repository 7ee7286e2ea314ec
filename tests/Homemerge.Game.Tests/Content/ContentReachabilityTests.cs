using Homemerge.Game.Board;
using Homemerge.Game.Content;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Content;

/// <summary>
/// The shipped catalogue as a player meets it: every chain can be obtained from a start board,
/// and no drop table or chain has an authoring slip a player would notice.
/// </summary>
[Collection("Game")]
public sealed class ContentReachabilityTests
{
    // The chains with an on-screen counter; claiming one of them pays its count.
    private static readonly ItemType[] consumableChains = { ItemType.Coin, ItemType.Gem, ItemType.Energy, ItemType.Exp };

    private readonly ContentLibrary library = ContentLibrary.load(HeadlessHost.DefaultContentFolder);

    private Item? nextOf(Item item) =>
        library.items.FirstOrDefault(x => x.type == item.type && x.level == item.level + 1);

    /// <summary>
    /// Everything a player can come to hold, starting from the free chips of a start board. Webbed
    /// and boxed start chips add nothing: they only open by merging an equal free chip onto them.
    /// </summary>
    private HashSet<Item> reachableFrom(FieldConfig board)
    {
        var seen = new HashSet<Item>();
        var todo = new Stack<Item>(board.startField.SelectMany(r => r.row).Where(e => e.trash == 0).Select(e => e.item).OfType<Item>());
        var firstExp = library.items.First(x => x.type == ItemType.Exp && x.level == 1);
        while (todo.Count > 0)
        {
            var item = todo.Pop();
            if (!seen.Add(item)) continue;
            if (item.isSource)
            {
                foreach (var row in item.drops.Where(r => r.percent > 0)) todo.Push(row.item);
                foreach (var fixedDrop in item.hardDropChain) todo.Push(fixedDrop);
                // A table short of 1 hands the rest to the first catalogue item.
                if (item.drops.Sum(r => r.percent) < 1f - 1e-4f) todo.Push(library.items[0]);
                if (item.removeAfterDroppingAllItems && item.itemAfterRemoving != null) todo.Push(item.itemAfterRemoving);
            }
            if (nextOf(item) is { } next)
            {
                todo.Push(next);
                if (item.expOnMerge) todo.Push(firstExp);
            }
        }
        return seen;
    }

    [Theory]
    [InlineData("portrait")]
    [InlineData("landscape")]
    public void every_chain_can_be_obtained_from_the_start_board(string name)
    {
        var board = name == "portrait" ? library.portrait : library.landscape;
        var reachable = reachableFrom(board);
        var missing = Enum.GetValues<ItemType>().Where(t => !reachable.Any(i => i.type == t)).ToList();
        Assert.True(missing.Count == 0, $"{name}: nothing obtains the chains {string.Join(", ", missing)}");
    }

    [Fact]
    public void the_catalogue_has_no_authoring_slips()
    {
        var problems = new List<string>();
        foreach (var chain in library.items.GroupBy(i => i.type))
        {
            var levels = chain.Select(i => i.level).OrderBy(l => l).ToList();
            if (!levels.SequenceEqual(Enumerable.Range(1, levels.Count)))
                problems.Add($"{chain.Key} has levels {string.Join(",", levels)}; merging stops at a gap");
        }
        foreach (var item in library.items)
        {
            if (consumableChains.Contains(item.type) && item.count <= 0)
                problems.Add($"{item.id} pays {item.count} when claimed");
            if (!item.isSource) continue;
            var sum = item.drops.Sum(r => r.percent);
            if (item.drops.Count == 0) problems.Add($"{item.id} is a source with an empty drop table");
            if (sum > 1f + 1e-4f) problems.Add($"{item.id} drop table adds up to {sum}; later rows are cut off");
            if (sum < 1f - 1e-4f) problems.Add($"{item.id} drop table adds up to {sum}; the rest falls back to {library.items[0].id}");
            if (item.drops.Any(r => r.item == item) || item.hardDropChain.Contains(item))
                problems.Add($"{item.id} drops itself");
            if (item.removeAfterDroppingAllItems && item.dropsCount * item.iterations <= 1)
                problems.Add($"{item.id} is meant to vanish when empty but its one drop refills it");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
