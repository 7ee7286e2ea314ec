/*
 * Opens the real task windows on a headless host and reads back what a player would see: rows,
 * counters, checkmarks, buttons and badges. A test sets up tasks and chips first, then shows the
 * popup, steps time so that it settles, and finds cells by their names in the scene tree. Clicks
 * go through the buttons themselves, so the path from button to completion, rewards and screen
 * change is covered as well. Tasks, popups and currencies are static, so these tests share the
 * "Game" collection and read them anew from the current host.
 */
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>The tasks popup's rows and the badge on the tasks buttons, on the game's own windows.</summary>
[Collection("Game")]
public sealed class TaskPopupsTests
{
    private static Task task(string id) => TasksController.instance!.tasks.Single(t => t.id == id);

    /// <summary>
    /// Reached through the popup registry of the running host, so it is valid only after a host has
    /// started.
    /// </summary>
    private static TasksPopup tasksPopup => UIController.popups[UIController.TasksPopup].GameObject.GetComponent<TasksPopup>()!;

    /// <summary>
    /// Hidden rows stay children of the group, so they are filtered by ActiveSelf. The query is
    /// lazy: each use looks at the rows as they are then.
    /// </summary>
    private static IEnumerable<Transform> activeRows => tasksPopup.tasksGroup!.Children.Where(r => r.GameObject.ActiveSelf);

    /// <summary>What a requirement cell shows: its counter if up, and "tick" when the chip's checkmark is on.</summary>
    internal static string shown(Transform cell, string counterBgName)
    {
        // The background's name is a parameter because the two popups name it differently:
        // "CounterBg" in a row and "CountBg" in the single task's popup.
        var count = cell.Find("CountText")!.GameObject;
        var bg = cell.Find(counterBgName)!.GameObject;
        var parts = new List<string>();
        // The number counts as shown only if both the text and its background are active up the
        // whole hierarchy. A met requirement reads "3/3 tick", an unmet one "1/3", and a cell with
        // neither part gives an empty string.
        if (count.ActiveInHierarchy && bg.ActiveInHierarchy) parts.Add(count.GetComponent<Text>()!.Value);
        if (cell.Find("Chip")!.GameObject.GetComponent<Chip>()!.checkmarkIcon.ActiveInHierarchy) parts.Add("tick");
        return string.Join(" ", parts);
    }

    private static string counter(Transform cell) => shown(cell, "CounterBg");

    [Fact]
    public void rows_are_copied_from_the_first_as_tasks_open_and_kept_hidden_when_they_close()
    {
        using var host = B.emptyBoard();
        // This opens 1_2 and 1_3, the next line trades 1_2 for 1_4, and 1_5 is switched on by
        // hand: three active tasks, so three rows.
        TasksController.instance!.tasks[0].complete(cheat: true);
        task("1_Task_1_2").complete(cheat: true);
        task("1_Task_1_5").active = true;
        UIController.showPopup(UIController.TasksPopup);
        host.Step(0.3);
        Assert.Equal(3, tasksPopup.tasksGroup!.ChildCount);
        Assert.Equal(3, activeRows.Count());

        // ToList takes a snapshot, because the loop changes the very flags that decide which tasks
        // are in activeTasks.
        foreach (var t in TasksController.activeTasks.ToList()) t.active = false;
        tasksPopup.setupView();

        // The child count stays at 3 although no row is active: closed rows are hidden, not
        // destroyed.
        Assert.Equal(3, tasksPopup.tasksGroup.ChildCount);
        Assert.Empty(activeRows);
    }

    /// <summary>A rug needing three Flower_3, with some held and one covered (never counted).</summary>
    private static Task rugNeedingThree(bool afterFirstRoom, int held)
    {
        // Assigned in both cases, so the need is 3 when false and 6 when true, whatever the flag
        // held before.
        RoomController.ROOM_1_COMPLETED = afterFirstRoom;
        var rug = task("1_Task_1_2");
        rug.itemsCount[0].count = 3;
        // With the first task off, the rug is the only active task, which the callers'
        // activeRows.Single() relies on.
        TasksController.instance!.tasks[0].active = false;
        rug.active = true;
        // Held chips fill cells 0 up to held - 1, and the covered one lies apart in cell 20, so
        // callers can count the first 20 cells without meeting it.
        for (var i = 0; i < held; i++) B.put("Flower_3", i);
        B.put("Flower_3", 20, trash: 1);
        return rug;
    }

    // Held past the need shows the need: the completion takes that many and leaves the rest.
    [Theory]
    [InlineData(false, 1, "1/3")]
    [InlineData(false, 3, "3/3 tick")]
    [InlineData(false, 4, "3/3 tick")]
    [InlineData(true, 1, "1/6")]
    [InlineData(true, 6, "6/6 tick")]
    public void a_requirement_cell_shows_held_over_required_met_or_not_and_completing_takes_that_many(bool afterFirstRoom, int held, string expected)
    {
        using var host = B.emptyBoard();
        var rug = rugNeedingThree(afterFirstRoom, held);
        UIController.showPopup(UIController.TasksPopup);
        host.Step(0.3);

        var row = activeRows.Single();
        Assert.Equal(expected, counter(row.Find("Items")!.GetChild(0)));
        // Whether the need is met is taken from the expected text, so button, indicator and
        // completion are checked against the same case data.
        var met = expected.EndsWith("tick");
        var button = row.Find("CompleteButton")!.GameObject.GetComponent<Button>()!;
        Assert.Equal(met, button.Interactable);
        Assert.Equal(met, row.Find("Indicator")!.GameObject.ActiveSelf);

        // Clicked in the unmet cases too: a button that is not interactable must leave the task
        // open and the chips where they are.
        button.Click();
        // With 4 held and 3 required, 3 are taken and 1 stays. After the first room 6 held less 6
        // required leaves 0, and an unmet task takes none.
        var taken = met ? Task.requiredCount(rug.itemsCount[0]) : 0;
        Assert.Equal(met, rug.completed);
        Assert.Equal(held - taken, B.layout().Take(20).Count(id => id == "Flower_3"));
        // The covered Flower_3 is still in its cell, met or not.
        Assert.Equal("Flower_3", B.layout()[20]);
    }

    [Theory]
    [InlineData(false, 1, "1/3")]
    [InlineData(false, 3, "3/3 tick")]
    [InlineData(true, 1, "1/6")]
    public void the_bubbles_popup_shows_the_same_counter_met_or_not(bool afterFirstRoom, int held, string expected)
    {
        using var host = HeadlessHost.Start(openRoom: true);
        host.Step(1);
        // The board is cleared of other chips before the rug's are put, since the expected
        // counters hold only if no further Flower_3 is held.
        B.keepOnly();
        var rug = rugNeedingThree(afterFirstRoom, held);
        // showPopup receives only the popup's name, so the furniture whose task it should show is
        // set here first.
        Furniture.instance = rug.furniture;
        UIController.showPopup(UIController.TaskPopup);
        host.Step(0.3);

        var popup = UIController.popups[UIController.TaskPopup].GameObject.GetComponent<TaskPopup>()!;
        Assert.Equal(expected, shown(popup.itemsTr!.GetChild(0), "CountBg"));
        Assert.Equal(expected.EndsWith("tick"), popup.completeButton!.Interactable);
    }

    [Fact]
    public void completing_from_a_row_pays_every_reward_takes_the_items_and_shows_the_room()
    {
        using var host = B.emptyBoard();
        var sofa = TasksController.instance!.tasks[0];
        // Two coins and an exp star in one run and a single energy: every one of them is paid.
        sofa.rewards = new List<Item> { B.item("Coin_2"), B.item("Coin_2"), B.item("Energy_2") };
        B.put("Tool_4", 0);
        B.put("PaintBrush_2", 1);
        // Balances are read before the completion and compared as differences, so the test does
        // not depend on the starting amounts.
        var coins = Currency.coins!.value;
        var energy = Currency.energy!.value;
        UIController.showPopup(UIController.TasksPopup);
        host.Step(0.3);
        var row = activeRows.Single();
        var rewardCells = row.Find(TaskCells.RewardsName)!.Children.Count(c => c.GameObject.ActiveSelf);
        // Three rewards show in two cells. The balances at the end check that the payment follows
        // the rewards list and not the number of cells.
        Assert.Equal(2, rewardCells);

        row.Find("CompleteButton")!.GameObject.GetComponent<Button>()!.Click();

        Assert.True(sofa.completed);
        // Checked straight after the click, with no frame run: the chips are taken, the next tasks
        // opened and the rows rebuilt within the click itself.
        Assert.Equal(new[] { "", "" }, B.layout().Take(2));
        Assert.Equal(new[] { "1_Task_1_2", "1_Task_1_3" }, TasksController.activeTasks.Select(t => t.id));
        Assert.Equal(2, activeRows.Count());
        // Leaves time for the popup to close and the room to come up before those are checked; the
        // currencies are read after the same wait.
        host.Step(2.5);
        Assert.Equal(coins + 2 * B.item("Coin_2").count, Currency.coins.value);
        Assert.Equal(energy + B.item("Energy_2").count, Currency.energy.value);
        Assert.False(UIController.isPopupOpen(UIController.TasksPopup));
        Assert.True(UIController.screens[UIController.RoomScreen].GameObject.ActiveSelf);
    }

    [Fact]
    public void a_row_with_more_requirements_than_cells_is_not_completable_until_all_are_met()
    {
        using var host = B.emptyBoard();
        var sofa = TasksController.instance!.tasks[0];
        // The sofa needs a Tool_4 and a PaintBrush_2 already, so these two bring it to four
        // requirements. Chips are placed for the first three, and Flower_1 is left out.
        sofa.itemsCount.Add(new ItemCount { item = B.item("Tool_1"), count = 1 });
        sofa.itemsCount.Add(new ItemCount { item = B.item("Flower_1"), count = 1 });
        B.put("Tool_4", 0);
        B.put("PaintBrush_2", 1);
        B.put("Tool_1", 2);
        UIController.showPopup(UIController.TasksPopup);
        host.Step(0.3);
        var row = activeRows.Single();
        var button = row.Find("CompleteButton")!.GameObject.GetComponent<Button>()!;
        // Each cell in the row reads "1/1 tick" although Flower_1 is missing, so the button must
        // judge the task's full list and not the cells.
        Assert.All(row.Find("Items")!.Children, c => Assert.Equal("1/1 tick", counter(c)));
        Assert.False(button.Interactable);

        button.Click();
        Assert.False(sofa.completed);
    }

    [Fact]
    public void the_tasks_badges_count_filled_tasks_and_other_kinds_stay_hidden()
    {
        using var host = B.emptyBoard();
        // Badge.badges is static, so the IsAlive test passes over any destroyed badge still in it.
        var badges = Badge.badges.Where(b => b.type == BadgeType.Tasks && b.IsAlive).ToList();
        Assert.NotEmpty(badges);
        Assert.All(badges, b => Assert.False(b.GameObject.ActiveSelf));

        // The first task is switched off so that only 1_2 and 2_4 can count.
        TasksController.instance!.tasks[0].active = false;
        task("1_Task_1_2").active = true;
        task("1_Task_2_4").active = true;
        // Two Flower_3 fill 1_2. Two Tool_4 and the Flower_5 put below fill 2_4. The badge must
        // read "2" for two filled tasks, not for five chips.
        B.put("Flower_3", 0);
        B.put("Flower_3", 1);
        B.put("Tool_4", 2);
        B.put("Tool_4", 3);
        // The hint search runs after every new chip, and refreshes the badges.
        FieldController.instance!.searchHint(B.put("Flower_5", 4), true, false);
        host.Frames(1);

        Assert.All(badges, b =>
        {
            Assert.True(b.GameObject.ActiveSelf);
            Assert.Equal("2", b.counterText!.Value);
        });

        // A badge of another kind is added while two tasks are filled, so taking over the tasks'
        // count would show at once as "2" instead of "0".
        var shop = new GameObject("ShopBadge", badges[0].Transform.Parent);
        var other = shop.AddComponent<Badge>();
        other.type = BadgeType.Shop;
        other.counterText = new GameObject("Text", shop.Transform).AddComponent<Text>();
        host.Frames(1);
        Badge.updateView();
        Assert.False(shop.ActiveSelf);
        Assert.Equal("0", other.counterText.Value);
    }

    [Fact]
    public void rewards_are_paid_with_the_completion_so_closing_the_game_during_their_flight_loses_none()
    {
        // Not a using declaration, because the host is disposed halfway through the test to stand
        // for the player closing the game.
        var host = B.emptyBoard();
        var sofa = TasksController.instance!.tasks[0];
        B.put("Tool_4", 0);
        B.put("PaintBrush_2", 1);
        var coins = Currency.coins!.value;
        // Only coin rewards are summed, as only the coin balance is compared after the restart.
        var paid = sofa.rewards.Where(r => r.type == ItemType.Coin).Sum(r => r.count);
        UIController.showPopup(UIController.TasksPopup);
        host.Step(0.3);
        activeRows.Single().Find("CompleteButton")!.GameObject.GetComponent<Button>()!.Click();
        // A single frame keeps the reward flight unfinished, so the coins found later must have
        // been saved with the completion.
        host.Frames(1);
        // The store is kept in a local of its own, so the next host can open the same save after
        // this one is disposed.
        var store = host.Store;
        host.Dispose();

        using var again = HeadlessHost.Start(store);
        Assert.Equal(coins + paid, Currency.coins!.value);
        Assert.True(TasksController.instance!.tasks[0].completed);
    }
}
