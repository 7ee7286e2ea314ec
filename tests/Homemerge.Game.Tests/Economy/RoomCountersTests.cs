/*
 * Checks that each picture of a currency stands for one number wherever it is shown, and that the
 * room's CounterMirror pills follow the board's Currency counters. The helpers turn pills into
 * pictures, texts and paths, so tests compare what a player would read instead of internal values.
 * Board balances are changed through Currency and the separate accounts through
 * CurrencyController, then the host is stepped until the counts have run. Further tests cover
 * reward flights, the energy countdown and the bands the room's interface must keep to.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.DevTools;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Economy;

/// <summary>
/// One balance per picture: the room screen's counters mirror the board's, task rewards fly to
/// the counters on show, and the accounts stay apart under their own pictures.
/// </summary>
[Collection("Game")]
public sealed class RoomCountersTests
{
    /// <summary>
    /// Looks the screen up by name in UIController, so it works for a screen that is not being
    /// shown.
    /// </summary>
    private static Transform screen(string name) => UIController.screens[name].Transform;

    private static void show(string name) => UIController.screens[name].showScreen_();

    /// <summary>Every balance on show: the picture beside it and the number it shows.</summary>
    private static List<(string Picture, string Shown, string Where)> shownBalances()
    {
        // Gathers three kinds of pill: the board's counters, their mirrors in the room and the
        // account indicators. All end up in one list so that they can be grouped by picture.
        var seen = new List<(string, string, string)>();
        foreach (var c in SceneManager.FindAll<Currency>())
            seen.Add((pictureOf(c.Transform), shownOf(c.levelText, c.valueText), path(c.Transform)));
        foreach (var m in SceneManager.FindAll<CounterMirror>())
            seen.Add((pictureOf(m.Transform), shownOf(m.levelText, m.valueText), path(m.Transform)));
        foreach (var i in SceneManager.FindAll<CurrencyIndicator>())
            seen.Add((pictureOf(i.Transform), i.currencyCountText!.Value, path(i.Transform)));
        // Drops entries with an empty path, which path returns for pills that are not on show. The
        // list is declared with unnamed tuple items, hence Item3.
        return seen.Where(s => s.Item3 != "").ToList();
    }

    /// <summary>
    /// Puts the level before the value when the pill has one, so level 3 with value 15 reads "3 15"
    /// and a difference in either part shows up.
    /// </summary>
    private static string shownOf(Text? level, Text? value) => (level != null ? level.Value + " " : "") + value!.Value;

    private static string pictureOf(Transform pill)
    {
        // Pills name their picture child differently, so the names are tried in turn and the first
        // one found wins.
        var icon = pill.Find("Icon") ?? pill.Find("Star") ?? pill.Find("Image");
        // A pill without a picture gives "", so such pills would be grouped together as one
        // picture.
        return icon?.GameObject.GetComponent<Image>()?.Sprite?.Name ?? "";
    }

    /// <summary>The object's path, or "" when it is not on show.</summary>
    private static string path(Transform t)
    {
        // Tests the whole chain of parents, not just the object's own switch, so pills on a hidden
        // screen count as not shown.
        if (!t.GameObject.ActiveInHierarchy) return "";
        var parts = new List<string>();
        // Walks from the object to the root and inserts at the front, which leaves the root's name
        // first.
        for (var p = t; p != null; p = p.Parent) parts.Insert(0, p.GameObject.Name);
        return string.Join("/", parts);
    }

    private static void assertOneNumberPerPicture(string situation)
    {
        var balances = shownBalances();
        // Without this, a screen on which no pill was found would pass.
        Assert.NotEmpty(balances);
        foreach (var group in balances.GroupBy(b => b.Picture))
        {
            // Several pills may share a picture as long as their texts are equal; a second
            // distinct text fails and the message lists where each one stands.
            var numbers = group.Select(b => b.Shown).Distinct().ToList();
            Assert.True(numbers.Count == 1,
                $"{situation}: the picture {group.Key} shows {string.Join(", ", group.Select(b => $"{b.Shown} ({b.Where})"))}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void no_screen_or_window_shows_two_numbers_beside_the_same_picture(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, dev: true, landscape: landscape);
        host.Step(1);
        // Balances that differ everywhere: the board's, and every account.
        Currency.coins!.add(37);
        // Set through the property, unlike the coins; 3 board gems must not be confused with the
        // account that receives 11 below.
        Currency.gems!.value = 3;
        CurrencyController.addCurrency(CurrencyType.Gem, 11, "test");
        CurrencyController.addCurrency(CurrencyType.Token, 7, "test");
        // Gives the counters time to finish counting, so that their final numbers are compared and
        // not a step between.
        host.Step(1.5);

        foreach (var name in new[] { UIController.RoomScreen, UIController.BoardScreen })
        {
            show(name);
            host.Step(1);
            assertOneNumberPerPicture(name);
            UIController.showPopup(UIController.SettingsPopup);
            host.Step(0.5);
            assertOneNumberPerPicture(name + " with Settings");
            // Includes inactive children, so an account indicator that is merely hidden in
            // Settings fails too.
            Assert.Empty(UIController.popups[UIController.SettingsPopup].GameObject.GetComponentsInChildren<CurrencyIndicator>(includeInactive: true));
            UIController.hidePopup(UIController.SettingsPopup);
            host.Press(DebugPanel.ToggleKey);
            host.Step(0.5);
            assertOneNumberPerPicture(name + " with the developer panel");
            // The same key closes the panel, so the next screen starts without it.
            host.Press(DebugPanel.ToggleKey);
            host.Step(0.5);
        }
    }

    [Fact]
    public void the_accounts_show_in_the_developer_panel_under_their_own_names_and_pictures()
    {
        using var host = HeadlessHost.Start(openRoom: true, dev: true);
        host.Press(DebugPanel.ToggleKey);
        host.Step(0.5);
        // Single also demands that exactly one panel component exists.
        var panel = SceneManager.FindAll<DebugPanel>().Single().panel!;
        Assert.True(panel.ActiveSelf);
        var indicators = panel.GetComponentsInChildren<CurrencyIndicator>();
        // The order matters as well as the set: the assertions below use index 0 for the coins
        // account.
        Assert.Equal(new[] { CurrencyType.Coins, CurrencyType.Gem, CurrencyType.Token }, indicators.Select(i => i.type));
        Assert.Equal("200", indicators[0].currencyCountText!.Value);
        var texts = panel.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Account coins", texts);
        Assert.Contains("Account gems", texts);
        Assert.Contains("Account tokens", texts);
        Assert.Contains(DebugPanelBuilder.AccountsKeyText, texts);
        // None of the board's money pictures, in any screen of the game.
        var boardPictures = SceneManager.FindAll<Currency>(includeInactive: true).Select(c => pictureOf(c.Transform)).ToHashSet();
        // The set merges equal pictures, so four means every counter has its own. It also shows
        // that pictureOf found real pictures before the comparison below relies on them.
        Assert.Equal(4, boardPictures.Count);
        Assert.All(indicators, i => Assert.DoesNotContain(pictureOf(i.Transform), boardPictures));

        // The key beside them moves the account, and the account only, while the room is shown.
        host.Press(Key.C);
        host.Step(1.5);
        // The key adds 10 to the account's 200, while the board's coins stay at their default.
        Assert.Equal("210", indicators[0].currencyCountText!.Value);
        Assert.Equal(HeaderBuilder.CoinsDefault, Currency.coins!.value);
    }

    /// <summary>
    /// Searches only the room's header and expects one mirror of the type there, so a missing or
    /// doubled pill throws.
    /// </summary>
    private static CounterMirror mirror(ItemType type) =>
        screen(UIController.RoomScreen).Find(RoomScreenBuilder.Header)!.GameObject.GetComponentsInChildren<CounterMirror>().Single(m => m.type == type);

    private static Currency counter(ItemType type) => Currency.currencies[type];

    /// <summary>
    /// Both text arrays below follow this order, which lets them be compared item by item.
    /// </summary>
    private static readonly ItemType[] types = { ItemType.Exp, ItemType.Energy, ItemType.Coin, ItemType.Gem };

    private static string[] roomTexts() => types.Select(t => shownOf(mirror(t).levelText, mirror(t).valueText)).ToArray();

    private static string[] boardTexts() => types.Select(t => shownOf(counter(t).levelText, counter(t).valueText)).ToArray();

    /// <summary>Earnings and spendings, on whichever screen is shown.</summary>
    private static readonly (string What, Action Change)[] changes =
    {
        ("coins earned", () => Currency.coins!.add(120)),
        ("one coin earned", () => Currency.coins!.add(1)),
        ("gems spent", () => Currency.gems!.add(-4)),
        ("energy spent", () => Currency.energy!.add(-9)),
        ("experience earned", () => Currency.exp!.add(7)),
        ("experience past the level", () => Currency.exp!.add(30)),
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_room_counters_show_what_the_board_counters_show_after_earning_and_spending(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, landscape: landscape);
        host.Step(1);
        // Each change is made once on the room screen and once on the board, on top of what
        // earlier rounds left. The balances are not reset between rounds.
        foreach (var (what, change) in changes)
        {
            foreach (var here in new[] { UIController.RoomScreen, UIController.BoardScreen })
            {
                show(here);
                host.Step(0.5);
                change();
                // A second is allowed for the count to finish before the texts are read.
                host.Step(1);
                var other = here == UIController.RoomScreen ? UIController.BoardScreen : UIController.RoomScreen;
                // Read before switching, because the claim is about what the player saw on the
                // screen being left.
                var onHere = here == UIController.RoomScreen ? roomTexts() : boardTexts();
                show(other);
                host.Step(0.5);
                var onOther = other == UIController.RoomScreen ? roomTexts() : boardTexts();
                Assert.True(onHere.SequenceEqual(onOther), $"{what} on {here}: [{string.Join(", ", onHere)}] there, [{string.Join(", ", onOther)}] on {other}");
            }
        }
        // Comparing the screens alone would pass if both were wrong in the same way, so the room's
        // coins are finally checked against the real balance.
        Assert.Equal((Currency.coins!.value).ToString(System.Globalization.CultureInfo.InvariantCulture), mirror(ItemType.Coin).valueText!.Value);
    }

    [Fact]
    public void a_room_counter_counts_frame_by_frame_with_its_board_counter()
    {
        using var host = HeadlessHost.Start(openRoom: true);
        host.Step(1);
        // Both screens on at once, which play never does, to compare every frame of a count.
        screen(UIController.BoardScreen).GameObject.SetActive(true);
        host.Step(0.5);
        Currency.coins!.add(140);
        // Changed through the property while the coins use add, so both ways of changing a balance
        // are followed frame by frame.
        Currency.gems!.value -= 1;
        var frames = new List<string>();
        for (var f = 0; f < 40; f++)
        {
            host.Frames(1);
            // Compares all four counters after each single frame, so a mirror that lags by one
            // frame fails.
            Assert.Equal(boardTexts(), roomTexts());
            frames.Add(mirror(ItemType.Coin).valueText!.Value);
        }
        // A real count, not a jump: the room's coins climbed through the steps between.
        Assert.True(frames.Distinct().Count() >= 10, string.Join(" ", frames.Distinct()));
        // The coins start at 50, so 140 more must end at 190 within the 40 frames.
        Assert.Equal("190", frames[^1]);
    }

    /// <summary>
    /// The first task of the room filled on the board, and the tap that completes it: in its
    /// popup opened from its bubble, or in its row of the task list.
    /// </summary>
    private static (Homemerge.Game.Tasks.Task Task, Action Complete) openFilledTask(HeadlessHost host, bool fromList)
    {
        B.keepOnly();
        var task = TasksController.activeTasks[0];
        var cell = 0;
        // Places one chip per required piece from cell 0 upwards: a task asking for two of one
        // item and one of another uses cells 0, 1 and 2.
        foreach (var row in task.itemsCount)
            for (var k = 0; k < row.count; k++)
                B.put(row.item.id, cell++);
        // Lets a frame pass between placing the chips and opening any window on the task.
        host.Frames(1);
        if (fromList)
        {
            UIController.showPopup(UIController.TasksPopup);
            host.Step(0.3);
            var list = UIController.popups[UIController.TasksPopup].GameObject.GetComponent<TasksPopup>()!;
            // Takes the first row of the list, which has to belong to the same task as
            // activeTasks[0].
            var button = list.tasksGroup!.GetChild(0).Find("CompleteButton")!.GameObject.GetComponent<Button>()!;
            // Returns the click without performing it, so the caller can note balances and
            // positions before completing the task.
            return (task, button.Click);
        }
        host.Tap(task.furniture!.taskGO!);
        host.Step(0.3);
        Assert.True(UIController.isPopupOpen(UIController.TaskPopup));
        return (task, UIController.popups[UIController.TaskPopup].GameObject.GetComponent<TaskPopup>()!.completeButton!.Click);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void a_task_completed_in_the_room_flies_its_rewards_to_the_room_counters_which_count_up_as_they_land(bool landscape, bool fromList)
    {
        using var host = HeadlessHost.Start(openRoom: true, landscape: landscape);
        host.Step(1);
        var (task, complete) = openFilledTask(host, fromList);
        // A task may list coins more than once, so the amounts are added up.
        var coinReward = task.rewards.Where(r => r.type == ItemType.Coin).Sum(r => r.count);
        Assert.True(coinReward > 0, "the first task pays no coins");
        var coins = mirror(ItemType.Coin);
        var target = TargetForFly.forType(ItemType.Coin)!;
        // The path proves that the flight aims at the room header's coin slot and not at the
        // board's counter.
        Assert.Contains(UIController.RoomScreen + "/" + RoomScreenBuilder.Header + "/" + HeaderBuilder.CoinsSlot, path(target.Transform));
        var before = Currency.coins!.value;
        // The shown text is kept apart from the balance, because the two differ while the reward
        // is in the air.
        var shownBefore = coins.valueText!.Value;

        complete();
        // Paid in the completion's own commit, shown when the chip arrives.
        Assert.Equal(before + coinReward, host.Store.GetInt("CURRENCY_Coin"));
        // Looks under the room screen for chips in flight; they must exist right after completion,
        // before any frame has passed.
        var flying = screen(UIController.RoomScreen).GameObject.GetComponentsInChildren<Chip>().Where(c => c.item.type == ItemType.Coin).ToList();
        Assert.NotEmpty(flying);
        var start = Vector3.Distance(flying[0].Transform.Position, target.Transform.Position);
        // After one second the coin must still be alive and have less than a quarter of its way
        // left, while the counter shows the old number.
        host.Step(1.0);
        Assert.Equal(shownBefore, coins.valueText.Value);
        Assert.True(flying[0].IsAlive && Vector3.Distance(flying[0].Transform.Position, target.Transform.Position) < start * 0.25f,
            "the coin does not head for the room's coin counter");

        var seen = new List<string>();
        for (var f = 0; f < 60; f++)
        {
            host.Frames(1);
            // Records a text only when it differs from the last one, so the list holds the steps
            // of the count and not sixty frames.
            if (seen.Count == 0 || seen[^1] != coins.valueText.Value) seen.Add(coins.valueText.Value);
        }
        Assert.Equal((before + coinReward).ToString(System.Globalization.CultureInfo.InvariantCulture), seen[^1]);
        // The list can begin with the old number and ends with the new one, so more than two
        // entries proves a step between. A single coin has no such step and is exempt.
        if (coinReward > 1) Assert.True(seen.Count > 2, "the coins jumped instead of counting up: " + string.Join(" ", seen));
        // The board shows the same when the player goes there.
        show(UIController.BoardScreen);
        host.Step(0.5);
        Assert.Equal(seen[^1], Currency.coins.valueText!.Value);
    }

    /// <summary>
    /// Expects two digits of minutes, a separator and then seconds: "01:50" gives 1 * 60 + 50 =
    /// 110.
    /// </summary>
    private static int secondsOf(string clock) => int.Parse(clock[..2], System.Globalization.CultureInfo.InvariantCulture) * 60 + int.Parse(clock[3..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void energy_comes_back_on_the_room_counter_with_its_countdown_and_the_board_goes_on_from_there()
    {
        using var host = HeadlessHost.Start(openRoom: true);
        host.Step(1);
        show(UIController.BoardScreen);
        host.Step(0.5);
        Currency.energy!.value = 50;
        // Ten seconds of the 120-second period pass on the board, in steps of half a second,
        // before the room is opened.
        host.Step(10, 0.5);
        show(UIController.RoomScreen);
        host.Frames(1);
        var energy = mirror(ItemType.Energy);
        var timer = energy.timerText!;
        Assert.Equal("50", energy.valueText!.Value);
        Assert.True(timer.GameObject.ActiveSelf);
        // 120 - 10 = 110 seconds are left, so the room continues the board's period instead of
        // starting its own.
        Assert.Equal("01:50", timer.Value);

        // Two periods and a half in the room: two points, each as its period ends.
        host.Step(109, 0.5);
        // 119 seconds into the period the point is still due; the next two seconds carry it past
        // 120.
        Assert.Equal("50", energy.valueText.Value);
        host.Step(2, 0.5);
        Assert.Equal("51", energy.valueText.Value);
        // 111 seconds have passed in the room, so this brings the stay to 300 and the total to
        // 310. The second point came at 240, and 360 - 310 leaves the 50 seconds checked below.
        host.Step(240 - 111 + 60, 0.5);
        Assert.Equal("52", energy.valueText.Value);
        Assert.Equal(52, Currency.energy.value);
        Assert.Equal("00:50", timer.Value);
        // A reward of energy in the room leaves the running period as it is.
        Currency.energy.add(2);
        host.Step(1);
        Assert.Equal("54", energy.valueText.Value);
        // One second after the reward about 49 should be left; the range allows a second either
        // way, but a restarted period would be near 120.
        Assert.InRange(secondsOf(timer.Value), 48, 50);

        // The board counts on from the same period: its next point comes within those 50 s, not 120.
        show(UIController.BoardScreen);
        host.Frames(1);
        Assert.Equal("54", Currency.energy.valueText!.Value);
        // Takes the total to about 357 seconds, just short of the point due at 360; the four
        // seconds after that cross it.
        host.Step(46, 0.5);
        Assert.Equal(54, Currency.energy.value);
        host.Step(4, 0.5);
        Assert.Equal(55, Currency.energy.value);

        // Full energy: no countdown in the room.
        Currency.energy.value = Currency.EnergyMax;
        show(UIController.RoomScreen);
        host.Frames(2);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.Equal("100", energy.valueText.Value);
    }

    /// <summary>Passing things that are no part of the resting interface: the task pointer, the flying gift, the gift's halo.</summary>
    private static readonly string[] notBanded = { "TaskPointer", GiftButtonBuilder.ChestName, "ReadyGlow" };

    [Theory]
    [InlineData(false, 100, RoomScreenBuilder.PortraitTopBand, RoomScreenBuilder.PortraitBottomBand)]
    [InlineData(true, 100, RoomScreenBuilder.LandscapeTopBand, RoomScreenBuilder.LandscapeBottomBand)]
    // A larger interface size grows the bands by at most this much; the room is framed between them.
    [InlineData(false, 125, RoomScreenBuilder.PortraitTopBand * 1.25f, RoomScreenBuilder.PortraitBottomBand * 1.25f)]
    [InlineData(true, 125, RoomScreenBuilder.LandscapeTopBand * 1.25f, RoomScreenBuilder.LandscapeBottomBand * 1.25f)]
    [InlineData(false, 150, RoomScreenBuilder.PortraitTopBand * InterfaceSize.MaxBandGrowth, RoomScreenBuilder.PortraitBottomBand * InterfaceSize.MaxBandGrowth)]
    [InlineData(true, 150, RoomScreenBuilder.LandscapeTopBand * InterfaceSize.MaxBandGrowth, RoomScreenBuilder.LandscapeBottomBand * InterfaceSize.MaxBandGrowth)]
    public void the_room_screen_keeps_to_a_top_and_a_bottom_band_with_the_counters_on_top(bool landscape, int percent, float top, float bottom)
    {
        using var host = HeadlessHost.Start(openRoom: true, landscape: landscape);
        // The size is changed after the start, so the step that follows is needed for the layout
        // to take it up.
        PlayerSettings.setUiScale(percent);
        host.Step(1);
        // The components are left, bottom, right and top as fractions of the screen, with y
        // growing upwards. A gap of 0.015 is kept beyond each band: a bottom band of 0.1 puts the
        // lower edge at 0.115.
        Assert.Equal(new System.Numerics.Vector4(0.02f, bottom + 0.015f, 0.98f, 1 - top - 0.015f), Homemerge.Game.Tasks.RoomController.freeArea(landscape));
        // Every part on show: the energy countdown too.
        Currency.energy!.value = 40;
        host.Step(1);
        var room = screen(UIController.RoomScreen);
        var (min, max) = ((RectTransform)room).WorldRect();
        // Distances below are divided by the screen's own height, so the bands are fractions in
        // either orientation.
        var height = max.Y - min.Y;
        var checkedParts = 0;
        foreach (var graphic in room.GameObject.GetComponentsInChildren<Graphic>())
        {
            // Skips a graphic when it or any parent below the room screen has one of these names.
            if (notBanded.Any(n => isWithin(graphic.Transform, n, room))) continue;
            var (a, b) = ((RectTransform)graphic.Transform).WorldRect();
            // Measures down to the graphic's lower edge, while the next line measures up to its
            // upper edge. A part therefore passes only if it fits wholly into one of the bands,
            // with 0.001 of tolerance.
            var fromTop = (max.Y - a.Y) / height;
            var fromBottom = (b.Y - min.Y) / height;
            Assert.True(fromTop <= top + 1e-3 || fromBottom <= bottom + 1e-3,
                $"{path(graphic.Transform)} reaches {fromTop:P1} down from the top and {fromBottom:P1} up from the bottom");
            checkedParts++;
        }
        // Guards against a loop that skipped or found next to nothing and so proved nothing.
        Assert.True(checkedParts > 20, $"only {checkedParts} parts looked at");
        // The loop above accepts either band; these parts must be in the top one, and the three
        // buttons below in the bottom one.
        foreach (var name in new[] { RoomScreenBuilder.Header, SettingsPopupBuilder.GearButton })
            Assert.True((max.Y - ((RectTransform)room.Find(name)!).WorldRect().Min.Y) / height <= top + 1e-3, name + " is not in the top band");
        foreach (var name in new[] { RoomScreenBuilder.GiftButton, RoomScreenBuilder.PlayButton, RoomScreenBuilder.TasksButton })
            Assert.True((((RectTransform)room.Find(name)!).WorldRect().Max.Y - min.Y) / height <= bottom + 1e-3, name + " is not in the bottom band");
        // The counters leave the gear free to tap.
        var header = ((RectTransform)room.Find(RoomScreenBuilder.Header)!).WorldRect();
        var gear = ((RectTransform)room.Find(SettingsPopupBuilder.GearButton)!).WorldRect();
        // Compares horizontal extents only: the counters must end left of the gear or begin right
        // of it, so different heights do not excuse an overlap.
        Assert.True(header.Max.X < gear.Min.X || header.Min.X > gear.Max.X, "the counters run under the gear");
    }

    private static bool isWithin(Transform t, string name, Transform root)
    {
        // Starts at the object itself and stops before the root, so the root's own name is not
        // considered.
        for (var p = t; p != null && p != root; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }

    [Fact]
    public void a_reward_whose_chip_never_arrives_still_counts_up_after_its_flight_time()
    {
        using var host = HeadlessHost.Start(openRoom: true);
        host.Step(1);
        var gems = mirror(ItemType.Gem);
        // Announces 30 gems in flight without creating a chip, so no arrival will ever release
        // them to the counter.
        Currency.gems!.addInFlight(30, Chip.ClaimFlightSeconds);
        host.Step(Chip.ClaimFlightSeconds);
        // At the end of the normal flight time the counter still waits and shows the 25 it started
        // with.
        Assert.Equal("25", gems.valueText!.Value);
        // After the extra wait the reward counts as lost and is shown anyway; the added 0.6 s
        // leaves room for the count from 25 to 55.
        host.Step(Currency.LostFlightSeconds + 0.6);
        Assert.Equal("55", gems.valueText.Value);
        show(UIController.BoardScreen);
        host.Step(0.5);
        Assert.Equal("55", Currency.gems.valueText!.Value);
    }
}
