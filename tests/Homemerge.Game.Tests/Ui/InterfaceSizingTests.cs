/*
 * Checks how the interface size setting reshapes the live board and room screens, and how high
 * contrast redraws the board cursor. Tests start a headless game, measure rectangles or scales,
 * change PlayerSettings, let the host run so the layout catches up, and measure again. The helpers
 * fetch a screen from the UIController canvas and express rectangles in that screen's own space,
 * so sizes taken before and after can be divided and compared. The game is reached through static
 * instances such as UIController.instance, so a host must be running before a helper is called.
 */
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Ui;

/// <summary>The interface size on the board and room screens, and the high-contrast board cursor.</summary>
public sealed class InterfaceSizingTests
{
    /// <summary>
    /// Works only while a host is running, since it reads the static controller. The name must be a
    /// direct path under the canvas, as the result is cast without a null check.
    /// </summary>
    private static RectTransform screen(string name) => (RectTransform)UIController.instance!.canvasUI!.Transform.Find(name)!;

    /// <summary>
    /// Two boxes can be compared only when both were taken with the same "on" rectangle, because
    /// that sets the coordinate space.
    /// </summary>
    private static InterfaceSizing.Box box(RectTransform rt, RectTransform on) => InterfaceSizing.rectIn(rt, on);

    private static float scaleOf(RectTransform rt) => rt.LocalScale.X;

    [Theory]
    [InlineData(false, 100)] [InlineData(false, 125)] [InlineData(false, 150)]
    [InlineData(true, 100)] [InlineData(true, 125)] [InlineData(true, 150)]
    public void the_board_screen_groups_grow_within_their_space_and_the_board_stays_whole(bool landscape, int percent)
    {
        // The sizes in "before" are taken at the starting scale, so each later ratio is growth
        // against that start. At 100 percent the expected growth is therefore 1.
        using var host = HeadlessHost.Start(landscape: landscape);
        var board = screen(UIController.BoardScreen);
        var names = new[] { HeaderBuilder.Header, "ItemPanel", UIController.RoomButton, "InventoryButton", StorageBuilder.Name, SettingsPopupBuilder.GearButton };
        var before = names.ToDictionary(n => n, n => box((RectTransform)board.Find(n)!, board));
        var pill = (RectTransform)UIController.instance!.canvasUI!.Transform.Find("Toast/Pill")!;
        var pillBefore = box(pill, board);
        PlayerSettings.setUiScale(percent);
        // The new size reaches the rectangles through the running layout, so frames must pass
        // before measuring again.
        host.Frames(2);
        var factor = percent / 100f;
        var after = names.ToDictionary(n => n, n => box((RectTransform)board.Find(n)!, board));
        foreach (var n in names)
        {
            // A group may stop short of the asked size when its space runs out, but may not shrink
            // or overshoot. At 125 percent the ratio has to lie between 0.9999 and 1.2501.
            var grew = after[n].Size.Y / before[n].Size.Y;
            Assert.InRange(grew, 1f - 1e-4f, factor + 1e-4f);
        }
        if (landscape)
        {
            // Beside the board there is room: the strip and the gear grow by the whole size, the header nearly.
            foreach (var n in new[] { UIController.RoomButton, "InventoryButton", StorageBuilder.Name, SettingsPopupBuilder.GearButton })
                Assert.Equal(factor, after[n].Size.Y / before[n].Size.Y, 3);
            // The header is measured by width and need only pass 1.1, at 125 and at 150 alike,
            // since it shares the top with other groups and may not reach the full factor.
            if (percent > 100) Assert.True(after[HeaderBuilder.Header].Size.X / before[HeaderBuilder.Header].Size.X > 1.1f);
        }
        // The toast grows too, across the screen at most.
        var pillAfter = box(pill, board);
        Assert.InRange(pillAfter.Size.X / pillBefore.Size.X, 1f - 1e-4f, factor + 1e-4f);
        // At 150 the range above would still accept a toast that stayed at ratio 1, so this asks
        // for real growth.
        if (percent == 150) Assert.True(pillAfter.Size.X / pillBefore.Size.X > 1.2f, "the toast did not grow");
        Assert.True(pillAfter.Min.X >= 0 && pillAfter.Max.X <= box(board, board).Max.X, "the toast leaves the screen");
        // The board frame and every cell inside the screen; no two groups over each other or the board.
        var area = box(board, board);
        // The frame is the parent of the cells object. It stands for the whole board in the
        // overlap check, while the cells are checked one by one against the screen.
        var frame = (RectTransform)FieldController.instance!.cells!.Transform.Parent!;
        foreach (var cell in FieldController.instance.cellsList)
            Assert.True(box((RectTransform)cell.Transform, board).inside(area), "a cell is off the screen");
        var groups = after.Append(new("Board", box(frame, board))).ToList();
        foreach (var a in groups)
        {
            // The landscape header stands partly over the top edge by design; across it stays on the screen.
            var fits = a.Key == HeaderBuilder.Header ? a.Value.Min.X >= area.Min.X && a.Value.Max.X <= area.Max.X && a.Value.Min.Y >= area.Min.Y : a.Value.inside(area);
            Assert.True(fits, a.Key + " leaves the screen");
            // The ordinal comparison takes each pair once and skips a group against itself: the
            // six named groups and the board give 21 pairs.
            foreach (var b in groups)
                if (string.CompareOrdinal(a.Key, b.Key) < 0) Assert.False(a.Value.overlaps(b.Value), $"{a.Key} overlaps {b.Key}");
        }
    }

    [Theory]
    [InlineData(false, 150)]
    [InlineData(true, 150)]
    [InlineData(true, 125)]
    public void taps_land_on_the_grown_buttons(bool landscape, int percent)
    {
        // Drawing a button larger is not enough, its hit area has to follow. This test goes
        // through real taps, from the board to two popups, then to the room and back.
        using var host = HeadlessHost.Start(landscape: landscape);
        PlayerSettings.setUiScale(percent);
        host.Frames(2);
        var board = screen(UIController.BoardScreen);
        host.Tap(board.Find("InventoryButton")!.GameObject);
        host.Step(1);
        Assert.True(UIController.isPopupOpen(UIController.InventoryPopup));
        UIController.popups[UIController.InventoryPopup].hidePopup();
        // The closing popup needs time to slide out and become inactive, otherwise the next tap
        // could land on its backdrop instead of the gear.
        host.Step(1);
        host.Tap(board.Find(SettingsPopupBuilder.GearButton)!.GameObject);
        host.Step(1);
        Assert.True(UIController.isPopupOpen(UIController.SettingsPopup));
        UIController.popups[UIController.SettingsPopup].hidePopup();
        host.Step(1);
        host.Tap(board.Find(UIController.RoomButton)!.GameObject);
        host.Step(2);
        Assert.True(UIController.isScreenShownOrComing(UIController.RoomScreen));
        var room = screen(UIController.RoomScreen);
        var play = (RectTransform)room.Find(RoomScreenBuilder.PlayButton)!;
        // A tap near the grown button's edge, outside where it was drawn at 100 %, lands too.
        Assert.True(play.LocalScale.X > 1.01f, "the Play button did not grow");
        var (min, max) = play.WorldRect();
        // The tap lands 3 percent in from the left edge at half height. For a button scaled by
        // 1.25 about its centre, the old left edge lies 10 percent in, so this point is outside
        // the old area.
        host.TapAt(new Vector2(min.X + (max.X - min.X) * 0.03f, (min.Y + max.Y) / 2));
        host.Step(2);
        Assert.True(UIController.isScreenShownOrComing(UIController.BoardScreen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_room_screen_grows_its_rows_and_keeps_the_gear_free(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, landscape: landscape);
        var room = screen(UIController.RoomScreen);
        PlayerSettings.setUiScale(150);
        host.Step(1);
        var header = (RectTransform)room.Find(RoomScreenBuilder.Header)!;
        var gear = (RectTransform)room.Find(SettingsPopupBuilder.GearButton)!;
        // The lower bound of 1.1 proves growth and the upper bound is the asked factor. The header
        // below may stay at 1, because it has to leave room for the gear.
        foreach (var name in new[] { RoomScreenBuilder.GiftButton, RoomScreenBuilder.PlayButton, RoomScreenBuilder.TasksButton })
            Assert.InRange(scaleOf((RectTransform)room.Find(name)!), 1.1f, 1.5f);
        Assert.InRange(scaleOf(header), 1f, 1.5f);
        Assert.InRange(scaleOf(gear), 1.1f, 1.5f);
        var h = box(header, room);
        var g = box(gear, room);
        Assert.False(h.overlaps(g), "the counters run under the gear");
        // Back to 100 %: the layout as built.
        PlayerSettings.setUiScale(100);
        host.Step(1);
        // The comparison has no tolerance, so returning to 100 has to set the scale to exactly 1
        // and not arrive near it by multiplying and dividing.
        Assert.Equal(1f, scaleOf(header));
        Assert.Equal(1f, scaleOf((RectTransform)room.Find(RoomScreenBuilder.PlayButton)!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_change_of_size_in_the_room_frames_it_as_a_start_at_that_size_does(bool landscape)
    {
        // Runs one game and returns where the room camera ends up. With changeLive false the size
        // is in the store before the start, otherwise it is set after the first step. Both ways
        // take two steps, so the same time passes. The position is read before the host is
        // disposed on return.
        Vector3 framedAt(bool changeLive)
        {
            var store = new Homemerge.Engine.Storage.MemoryPreferenceStore();
            if (!changeLive) store.SetInt(PlayerSettings.UiScaleKey, 150);
            using var host = HeadlessHost.Start(store: store, openRoom: true, landscape: landscape);
            host.Step(1);
            if (changeLive) PlayerSettings.setUiScale(150);
            host.Step(1);
            return Homemerge.Game.Tasks.RoomController.instance!.cameraRoom!.Transform.Position;
        }
        var started = framedAt(changeLive: false);
        var changed = framedAt(changeLive: true);
        Assert.True(Vector3.Distance(started, changed) < 1e-3f, $"framed at {changed} after the change, at {started} from the start");
    }

    [Fact]
    public void high_contrast_makes_the_cursor_ring_thicker_live()
    {
        using var host = HeadlessHost.Start();
        var cursor = FieldController.instance!.cursor!;
        // The arrow key brings up the keyboard cursor, and without it there would be no shown ring
        // to compare.
        host.Press(Key.Right);
        host.Frames(2);
        Assert.True(cursor.shown);
        // The sprite reference and the inner size are kept from before the switch, as the values
        // that turning high contrast off must bring back.
        var thin = cursor.outer!.Sprite;
        var thinInset = ((RectTransform)cursor.inner!.Transform).SizeDelta.X;
        PlayerSettings.setHighContrast(true);
        host.Frames(2);
        Assert.NotSame(thin, cursor.outer.Sprite);
        // The light ring moves inside the heavier dark one.
        Assert.True(((RectTransform)cursor.inner.Transform).SizeDelta.X < thinInset);
        PlayerSettings.setHighContrast(false);
        host.Frames(2);
        // Same asks for the identical sprite object, so the normal ring must be reused and not
        // drawn anew on switching back.
        Assert.Same(thin, cursor.outer.Sprite);
        Assert.Equal(thinInset, ((RectTransform)cursor.inner.Transform).SizeDelta.X);
    }
}
