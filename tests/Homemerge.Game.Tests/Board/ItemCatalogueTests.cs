/*
 * Checks the rules of single items (cost, next level, whether they can be collected, the saved
 * drop chain) and the saved list of chip ids. Tests of pure rules build bare items after
 * ProcessState.Reset, which clears static state left by earlier tests. The others start a headless
 * host to get the real catalogue and store.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class ItemCatalogueTests
{
    private static Item item(string id, ItemType type, int level) => new() { id = id, type = type, level = level };

    /// <summary>
    /// Costs are 1, 2 and 4 for the first three levels, then 12, doubling from there: 24, 48, 96.
    /// Levels below 1 cost nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 12)]
    [InlineData(5, 24)]
    [InlineData(6, 48)]
    [InlineData(7, 96)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void cost_by_level(int level, int cost) => Assert.Equal(cost, item("X", ItemType.Tool, level).cost);

    [Fact]
    public void every_collectable_item_says_how_much_a_tap_gives()
    {
        using var host = HeadlessHost.Start();
        // Offenders are gathered first so that one failure names them all. The space after the
        // count matters: without it, a count of 1 would accept "Tap to collect 10".
        var wrong = ItemsController.items
            .Where(i => i.consumable && !i.desc.StartsWith("Tap to collect " + i.count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal))
            .Select(i => $"{i.id} ({i.count}): {i.desc}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void next_is_the_following_level_and_a_chain_ends_at_its_top_or_at_a_gap()
    {
        ProcessState.Reset();
        var a1 = item("A_1", ItemType.Tool, 1);
        var a2 = item("A_2", ItemType.Tool, 2);
        var a4 = item("A_4", ItemType.Tool, 4);
        var other2 = item("B_2", ItemType.Lamp, 2);
        var duplicate2 = item("A_2b", ItemType.Tool, 2);
        // The list order is part of the test. other2 has the right level but the wrong type and
        // comes first, so type must be compared; duplicate2 comes after a2, so the first match
        // must win. Level 4 does not follow level 2, hence the gap ends the chain.
        ItemsController.items = new List<Item> { other2, a1, a2, duplicate2, a4 };
        Assert.Same(a2, a1.next);
        Assert.Null(a2.next);
        Assert.Null(a4.next);
    }

    [Fact]
    public void consumable_only_where_a_counter_for_the_chain_exists()
    {
        ProcessState.Reset();
        var coin = item("Coin_1", ItemType.Coin, 1);
        Assert.False(coin.consumable);
        var counter = new Engine.Scene.GameObject("Coins").AddComponent<Currency>();
        // The component alone is not enough; the item becomes collectable once the counter is
        // entered in Currency.currencies under its type.
        Assert.False(coin.consumable);
        counter.type = ItemType.Coin;
        Currency.currencies[ItemType.Coin] = counter;
        Assert.True(coin.consumable);
        Assert.False(item("Gem_1", ItemType.Gem, 1).consumable);
    }

    [Fact]
    public void hardDropChainId_is_saved_per_item_and_read_again_after_a_reload()
    {
        ProcessState.Reset();
        var store = new MemoryPreferenceStore();
        Platform.Store = store;
        var box = item("Toolbox_1", ItemType.Toolbox, 1);
        Assert.Equal(0, box.hardDropChainId);
        box.hardDropChainId = 3;
        Assert.Equal(3, store.GetInt("ITEM_Toolbox_1_DROP_CHAIN_ID"));
        // Sets the cached value to -1, which makes the next read go to the store again and find
        // the 3.
        box.hardDropChainId_ = -1;
        Assert.Equal(3, box.hardDropChainId);
    }

    [Fact]
    public void chip_ids_list_keeps_its_leading_empty_piece_and_creation_order()
    {
        using var host = HeadlessHost.Start();
        var store = host.Store;
        // Joining "", "0" and "1" with commas gives ",0,1", which is where the leading comma comes
        // from.
        ItemsController.chipsIds = new List<string> { "" };
        ItemsController.saveChipsIds(0);
        ItemsController.saveChipsIds(1);
        Assert.Equal(",0,1", store.GetString("CHIPS_IDS"));
        ItemsController.removeChipsIds(0);
        Assert.Equal(",1", store.GetString("CHIPS_IDS"));
        // Removing an id that is not listed leaves the saved text as it was.
        ItemsController.removeChipsIds(5);
        Assert.Equal(",1", store.GetString("CHIPS_IDS"));
    }

    [Fact]
    public void an_empty_store_gives_one_empty_piece_and_a_reload_keeps_the_catalogue()
    {
        using var host = HeadlessHost.Start(runFirstFrame: false);
        // The board fills itself before its first frame; until then the list is as read.
        Assert.Equal(new[] { "" }, ItemsController.chipsIds);
        var catalogue = ItemsController.items;
        Assert.NotEmpty(catalogue);
        Engine.Scene.SceneManager.Load(0);
        // The same object, not an equal one: loading the scene again must not rebuild the items.
        Assert.Same(catalogue[0], ItemsController.items[0]);
        Assert.Single(Engine.Scene.SceneManager.FindAll<ItemsController>());
    }
}
