/*
 * Drives a headless game through taps, drags and stepped time, then checks the chips, balances,
 * popups and panel texts that result. Nearly every test starts from an empty board, puts a chip on
 * one fixed cell, lets a frame run and taps. The scene is reached through singletons and static
 * tables, so a host must be running before the accessors are used. The shared xUnit collection
 * keeps these tests from running in parallel with others of that collection over the same statics.
 * Windows and flying chips take time, so the assertions on them come after a step of the host.
 */
using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>
/// The item panel, the fly-to targets, the storage button and the inventory and info windows
/// as the main scene builds them, driven by taps on the real objects.
/// </summary>
[Collection("Game")]
public sealed class SceneWindowsTests
{
    /// <summary>
    /// The board cell the tests put their chip on, and the one asked again later to see whether the
    /// chip has gone.
    /// </summary>
    private const int Cell = 24;

    /// <summary>
    /// Looked up on each use rather than stored, so a test that starts a second host gets the panel
    /// of the running scene.
    /// </summary>
    private static GameUI panel => GameUI.instance!;

    private static GameObject inventoryButton => InventoryController.instance!.inventoryButton!;

    private static Popup popup(string name) => UIController.popups[name];

    private static InventoryPopup inventoryPopup => popup(UIController.InventoryPopup).GameObject.GetComponent<InventoryPopup>()!;

    /// <summary>
    /// Puts a chip on the board, runs a frame and taps it, and proves the selection before handing
    /// the chip back. Tests that need a special state, such as a bubble or an emptied chip, do
    /// these steps themselves because the state has to be set before the tap.
    /// </summary>
    private static Chip selected(HeadlessHost host, string itemId)
    {
        var chip = B.put(itemId, Cell);
        host.Frames(1);
        host.Tap(chip.GameObject);
        Assert.Same(chip, Chip.instance);
        return chip;
    }

    /// <summary>Item ids of the slots in order, "" for an empty slot and "+" for the buy cell.</summary>
    private static string[] slots() => InventoryController.instance!.group!.Children.Select(s =>
        ReferenceEquals(s.GameObject, inventoryPopup.newCell) ? "+" : s.Find("Chip")?.GameObject.GetComponent<Chip>()?.item.id ?? "").ToArray();

    private static float distance(Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);

    [Fact]
    public void the_inventory_button_opens_the_window_whose_buy_cell_sells_a_slot()
    {
        using var host = B.emptyBoard();
        Assert.False(UIController.isPopupOpen(UIController.InventoryPopup));

        host.Tap(inventoryButton);
        host.Step(0.3);

        Assert.True(UIController.isPopupOpen(UIController.InventoryPopup));
        // A new game has one free slot, with the buy cell behind it.
        Assert.Equal(new[] { "", "+" }, slots());
        Assert.Equal("10", inventoryPopup.newSlotPriceText!.Value);

        // Enough for the first slot at 10 but not for the next at 20: 15 - 10 leaves 5.
        Currency.coins!.value = 15;
        host.Tap(inventoryPopup.newCell!);
        Assert.Equal(5, Currency.coins.value);
        // The slot count is expected in the store right after the purchase, with no step in
        // between.
        Assert.Equal(2, host.Store.GetInt(InventoryController.SlotsCountKey));
        Assert.Equal(new[] { "", "", "+" }, slots());
        Assert.Equal("20", inventoryPopup.newSlotPriceText.Value);

        host.Tap(popup(UIController.InventoryPopup).GameObject.Find("Body/CloseButton")!);
        host.Step(0.3);
        Assert.False(UIController.isPopupOpen(UIController.InventoryPopup));
    }

    [Fact]
    public void a_chip_dropped_on_the_button_waits_in_the_first_slot_and_comes_back_there_after_a_restart()
    {
        // The store and the chip id are declared outside the block because they must outlive the
        // first host: the store carries the saved game over, and the id proves that the same chip
        // returns.
        IPreferenceStore store;
        int id;
        // The block disposes the first host before the second one starts, so the two games never
        // run side by side over the same statics.
        using (var host = B.emptyBoard())
        {
            var chip = B.put("Lamp_3", Cell);
            id = chip.id;
            host.Frames(1);
            host.Drag(chip.GameObject, inventoryButton);
            host.Step(0.5);
            Assert.True(chip.inInventory);
            // Slot 0 is taken, so the next chip would go to slot 1; the index falls back to 0 once
            // the chip has left.
            Assert.Equal(1, InventoryController.nextCellId);
            Assert.Equal(new[] { "Lamp_3" }, slots());
            store = host.Store;
        }

        // The buy cell is not among the slots before the first showing, so the restored chip
        // takes a real slot, and the window puts the buy cell behind it.
        using var restarted = HeadlessHost.Start(store);
        Assert.Equal(new[] { "Lamp_3" }, slots());
        var restored = InventoryController.instance!.group!.GetChild(0).Find("Chip")!.GameObject.GetComponent<Chip>()!;
        Assert.Equal(id, restored.id);

        restarted.Tap(inventoryButton);
        restarted.Step(0.3);
        Assert.Equal(new[] { "Lamp_3", "+" }, slots());
        // Checked through the whole hierarchy, so the icon counts as shown only while the window
        // around it is open as well.
        Assert.True(restored.infoIcon.ActiveInHierarchy);

        // Tapped while the board has room, it flies back onto the first free cell.
        restarted.Tap(restored.GameObject);
        restarted.Step(1.5);
        // Single also fails if the chip is listed twice, for instance once as the restored chip
        // and once as a board copy.
        var back = ItemsController.chips.Single(c => c.id == id);
        Assert.False(back.inInventory);
        // The chip's own cell id and the board's lookup have to agree on where it landed.
        Assert.Same(back, B.chipIn(back.cellId));
        Assert.Equal(0, InventoryController.nextCellId);
    }

    /// <summary>
    /// The first string is an item id, optionally followed by a space and a state word that the
    /// test sets up. The changes are signed: the level 2 toolbox costs 2 x 4 = 8 gems, given as -8.
    /// </summary>
    public static TheoryData<string, string, int, int> PanelButtonCases => new()
    {
        // item selected, button pressed, coins change, gems change
        { "Tool_5", "sell", 24, 0 },
        { "Toolbox_2 empty", "speedUp", 0, -8 },
        { "Lamp_3 bubble", "bubble", 0, -16 },
    };

    [Theory]
    [MemberData(nameof(PanelButtonCases))]
    public void the_panel_buttons_act_on_the_selected_chip(string selection, string pressed, int coins, int gems)
    {
        using var host = B.emptyBoard();
        // Takes the id before the space: "Toolbox_2 empty" gives "Toolbox_2", and "Tool_5", having
        // no space, is taken whole.
        var itemId = selection.Split(' ')[0];
        var chip = B.put(itemId, Cell);
        if (selection.EndsWith(" empty", StringComparison.Ordinal))
        {
            // Just emptied: the refill costs 4 gems per level.
            chip.dropsLeft = 0;
            // Uses the host's clock, not the machine's, so none of the refill wait has passed when
            // the button is pressed.
            chip.lastDropTime = host.Clock.UtcNow;
        }
        if (selection.EndsWith(" bubble", StringComparison.Ordinal))
        {
            // The creation time and the flag are set before the view is refreshed, and all of it
            // before the tap, so the panel meets a finished bubble when the chip is selected.
            chip.bubbleCreatedTime = host.Clock.UtcNow;
            chip.isBubble = true;
            chip.updateBubbleView();
        }
        host.Frames(1);
        host.Tap(chip.GameObject);
        Assert.Same(chip, Chip.instance);
        // Read after the selecting tap, so the differences below belong to the button press alone
        // and do not depend on the starting balances.
        var (coinsBefore, gemsBefore) = (Currency.coins!.value, Currency.gems!.value);

        var button = pressed switch
        {
            "sell" => panel.costButton!,
            "speedUp" => panel.speedUpButton!,
            _ => panel.bubbleButton!,
        };
        // Fails with the button's name when the panel does not show it, before a tap could miss
        // and surface only as a wrong balance.
        Assert.True(button.GameObject.ActiveInHierarchy, pressed + " is not offered");
        host.Tap(button.GameObject);
        // More than ten gems are spent only after a Yes.
        if (-gems > ConfirmPopup.GemsAskedAbove) Fixtures.answerGemQuestion(host, yes: true);

        Assert.Equal(coinsBefore + coins, Currency.coins.value);
        Assert.Equal(gemsBefore + gems, Currency.gems.value);
        switch (pressed)
        {
            // Selling destroys the chip, frees its cell and returns the panel to its text for no
            // selection.
            case "sell":
                Assert.False(chip.IsAlive);
                Assert.Null(B.chipIn(Cell));
                Assert.Equal(GameUI.EmptyDescription, panel.itemDescText!.Value);
                break;
            case "speedUp":
                Assert.True(chip.dropAvailable);
                Assert.False(panel.speedUpButton!.GameObject.ActiveSelf);
                break;
            // The bubble is gone but the chip stays selected, so the panel moves on to offering
            // its sale.
            default:
                Assert.False(chip.isBubble);
                Assert.Equal("sell", offered());
                break;
        }
    }

    /// <summary>
    /// Names the action button that is switched on, looking at the bubble button first, then sale,
    /// then speed-up; if two were on, the earlier one would be reported.
    /// </summary>
    private static string offered() =>
        panel.bubbleButton!.GameObject.ActiveSelf ? "bubble"
        : panel.costButton!.GameObject.ActiveSelf ? "sell"
        : panel.speedUpButton!.GameObject.ActiveSelf ? "speedUp" : "none";

    [Fact]
    public void a_selected_bubble_shows_its_countdown_on_the_bubble_button()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Lamp_3", Cell);
        // Half a second of the bubble's life is already gone, and the button is expected to read
        // 59 after the frame and the tap.
        chip.bubbleCreatedTime = host.Clock.UtcNow.AddSeconds(-0.5);
        chip.isBubble = true;
        chip.updateBubbleView();
        host.Frames(1);
        host.Tap(chip.GameObject);

        Assert.Equal("bubble", offered());
        Assert.Equal("16", panel.bubblePriceText!.Value);
        Assert.True(panel.bubbleSecondsLeftText!.GameObject.ActiveInHierarchy);
        // The text carries a trailing "s", so "59s" is cut to "59" before parsing.
        int secondsShown() => int.Parse(panel.bubbleSecondsLeftText!.Value.TrimEnd('s'), CultureInfo.InvariantCulture);
        var first = secondsShown();
        Assert.Equal(59, first);
        host.Step(3);
        // Three seconds on from 59 is 56; a second either way is allowed for rounding, so 55 to 57
        // passes.
        Assert.InRange(secondsShown(), first - 4, first - 2);
    }

    [Fact]
    public void the_info_button_opens_the_chain_of_the_selected_chip()
    {
        using var host = B.emptyBoard();
        Assert.False(panel.infoButton!.GameObject.ActiveSelf);
        var chip = selected(host, "Tool_3");
        // Set before the window is opened, and matched by the level 3 limit in the expectation for
        // each cell below.
        chip.maxLevelOpened = 3;
        Assert.True(panel.infoButton.GameObject.ActiveSelf);

        host.Tap(panel.infoButton.GameObject);
        host.Step(0.3);

        Assert.True(UIController.isPopupOpen(UIController.InfoPopup));
        var info = popup(UIController.InfoPopup).GameObject.GetComponent<InfoPopup>()!;
        // The leading space belongs to the title: the type name is spaced before each capital, the
        // first included.
        Assert.Equal(" Tool", info.titleText!.Value);
        // Sorted by level so that the cell at index i can be compared with the chain's entry at i.
        var chain = ItemsController.items.Where(i => i.type == ItemType.Tool).OrderBy(i => i.level).ToList();
        var cells = info.cellsGroup!.Children;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // Cells left over after a short chain must be switched off. The loop runs over the
            // cells, so having enough of them for a long chain is the next test's concern.
            if (i >= chain.Count)
            {
                Assert.False(cell.GameObject.ActiveSelf, $"cell {i} is past the chain");
                continue;
            }
            // Levels reached, and levels an active task asks for.
            var known = chain[i].level <= 3 || chain[i].inActiveTask;
            Assert.Equal(known, cell.Find("Active")!.GameObject.ActiveSelf);
            Assert.Equal(!known, cell.Find("Inactive")!.GameObject.ActiveSelf);
            if (known)
            {
                Assert.Same(chain[i].icon, cell.Find("Active/Icon")!.GameObject.GetComponent<Image>()!.Sprite);
                Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), cell.Find("Active/LevelText")!.GameObject.GetComponent<Text>()!.Value);
            }
        }
    }

    [Fact]
    public void the_info_popup_has_a_cell_for_every_level_of_the_longest_chain()
    {
        using var host = B.emptyBoard();
        // Counts the levels of each type and keeps the largest, so adding a level to the longest
        // chain can require another cell in the popup.
        var longest = ItemsController.items.GroupBy(i => i.type).Max(g => g.Count());
        var info = popup(UIController.InfoPopup).GameObject.GetComponent<InfoPopup>()!;
        Assert.True(info.cellsGroup!.ChildCount >= longest, $"{info.cellsGroup.ChildCount} cells for a chain of {longest}");
    }

    /// <summary>
    /// The four currencies have a counter each; Tool stands for an item that is no currency, whose
    /// target lies on the storage button.
    /// </summary>
    public static TheoryData<ItemType, string> CounterTargets => new()
    {
        { ItemType.Coin, "CoinsCounter" },
        { ItemType.Gem, "GemsCounter" },
        { ItemType.Energy, "EnergyCounter" },
        { ItemType.Exp, "ExpCounter" },
        { ItemType.Tool, StorageBuilder.Name },
    };

    [Theory]
    [MemberData(nameof(CounterTargets))]
    public void each_header_counter_and_the_storage_button_take_their_claims(ItemType type, string owner)
    {
        using var host = B.emptyBoard();
        var target = TargetForFly.targets[type];
        // The table is static, so an entry is checked to be a living object of this scene before
        // its path is read.
        Assert.True(target.IsAlive);
        Assert.Contains(owner, pathOf(target.Transform));
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving "Root/Child/Leaf"; the owner
    /// may therefore be any ancestor of the target.
    /// </summary>
    private static string pathOf(Transform t) => t.Parent == null ? t.GameObject.Name : pathOf(t.Parent) + "/" + t.GameObject.Name;

    [Fact]
    public void a_claimed_coin_flies_into_the_coin_counter_and_pays_when_it_arrives()
    {
        using var host = B.emptyBoard();
        var coin = selected(host, "Coin_3");
        var target = TargetForFly.targets[ItemType.Coin].Transform;
        var start = distance(coin.Transform, target);
        var before = Currency.coins!.value;

        // The coin was already selected by the first tap, and this second tap claims it.
        host.Tap(coin.GameObject);
        // Stops just short of arrival: at 1.1 seconds the coin is still alive and unpaid, but
        // within a quarter of its starting distance. The further 0.3 seconds let it land.
        host.Step(1.1);
        Assert.True(coin.IsAlive);
        Assert.Equal(before, Currency.coins.value);
        Assert.True(distance(coin.Transform, target) < start * 0.25f, "the coin does not head for the coin counter");

        host.Step(0.3);
        Assert.False(coin.IsAlive);
        Assert.Equal(before + B.item("Coin_3").count, Currency.coins.value);
    }

    [Theory]
    [InlineData("Tool_3")]
    [InlineData("Lamp_5")]
    public void a_claimed_reward_that_is_no_currency_ends_on_the_storage_button(string itemId)
    {
        using var host = B.emptyBoard();
        var storage = StorageController.instance!;
        var storageButton = UIController.instance!.storageTr!;
        // The button holds one display chip that stays in place; while the queue is empty it is
        // hidden and has the id -1.
        Assert.Same(storageButton, storage.chip!.Transform.Parent);
        Assert.False(storage.chip.GameObject.ActiveSelf);
        Assert.Equal(-1, storage.chip.id);

        var reward = Fixtures.rewardChip(itemId);
        host.Frames(1);
        var start = distance(reward.Transform, storageButton);
        reward.claim();
        host.Step(1.1);
        Assert.True(distance(reward.Transform, storageButton) < start * 0.25f, "the reward does not head for the storage button");

        host.Step(0.3);
        Assert.False(reward.IsAlive);
        // Arrival queues the item by its id, and the display chip then appears showing that item.
        Assert.Equal(new[] { itemId }, storage.queued);
        Assert.True(storage.chip.GameObject.ActiveSelf);
        Assert.True(storage.shinePS!.ActiveSelf);
        Assert.Equal(itemId, storage.chip.item.id);

        // A tap takes it onto the board; the button empties again.
        host.Tap(storage.chip.GameObject);
        host.Step(1);
        Assert.Contains(itemId, B.layout());
        Assert.False(storage.chip.GameObject.ActiveSelf);
        Assert.False(storage.shinePS.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_panel_contents_stay_inside_the_panel_in_both_layouts(bool landscape)
    {
        using var host = B.emptyBoard(landscape: landscape);
        var infoPanel = UIController.instance!.infoPanel!;
        var (min, max) = infoPanel.WorldRect();
        // The order matters: the first three are the title, the description and the info button,
        // the rest the action controls, and the overlap checks split the list at that point.
        // Nothing is selected, so buttons are measured even while hidden.
        var pieces = new List<RectTransform>
        {
            (RectTransform)panel.itemTitleText!.Transform, (RectTransform)panel.itemDescText!.Transform,
            (RectTransform)panel.infoButton!.Transform, (RectTransform)panel.costButton!.Transform,
            (RectTransform)panel.speedUpButton!.Transform, (RectTransform)panel.bubbleButton!.Transform,
            (RectTransform)panel.bubbleSecondsLeftText!.Transform.Parent!,
        };
        foreach (var piece in pieces)
        {
            var (pmin, pmax) = piece.WorldRect();
            var name = piece.GameObject.Name;
            // Half a unit of slack on each side keeps rounding in the layout from failing a piece
            // that sits on the panel's edge.
            Assert.True(pmin.X >= min.X - 0.5f && pmin.Y >= min.Y - 0.5f && pmax.X <= max.X + 0.5f && pmax.Y <= max.Y + 0.5f,
                $"{name} ({pmin} to {pmax}) reaches out of the panel ({min} to {max})");
        }

        // The texts and the shown action button do not cover each other.
        static bool overlap(RectTransform a, RectTransform b)
        {
            var (amin, amax) = a.WorldRect();
            var (bmin, bmax) = b.WorldRect();
            // Strict comparisons let neighbours touch: spans 0 to 10 and 10 to 20 do not overlap,
            // since 10 < 10 is false.
            return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
        }
        var texts = pieces.Take(3).ToList();
        // Action controls are compared with the first three pieces but not with one another.
        foreach (var action in pieces.Skip(3))
            foreach (var t in texts)
                Assert.False(overlap(action, t), $"{action.GameObject.Name} covers {t.GameObject.Name}");
        Assert.False(overlap(texts[0], texts[1]), "the title covers the description");
    }
}
