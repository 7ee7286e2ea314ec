/*
 * Plays the first room task through the real game window and checks both the pixels and the save
 * it leaves behind. The test first seeds a save so that the task can be completed, takes a picture
 * of the empty room, then clicks through the task and style popups, judging each stage by how much
 * of a screen region changed. The save is opened only between game runs, so each run must have
 * exited before the next read or write. Later pictures are compared with the first one, so the
 * order of the runs matters.
 */
using Homemerge.Engine.Storage;

namespace Homemerge.Desktop.Tests;

/// <summary>The room in the window: a task completed from its bubble, the sofa it brings, another style picked.</summary>
[Collection("Window")]
public sealed class RoomWindowTests : IDisposable
{
    /// <summary>
    /// Middle part of the save keys for this task, as in TASK_1_Task_1_1_ACTIVE and
    /// TASK_1_Task_1_1_VARIANT.
    /// </summary>
    private const string Sofa = "1_Task_1_1";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-room-" + Guid.NewGuid().ToString("N"));

    public RoomWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still in use raises IOException here; it is swallowed so that leftover temp files
        // don't fail a test that has passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string save => Path.Combine(folder, "save");

    private string shot(string name) => Path.Combine(folder, name);

    /// <summary>A new game whose board also holds what the sofa asks for, in cells the start board leaves free.</summary>
    private void prepareSaveWithTheSofasItems()
    {
        // This short run creates the save; the chips below are added to the ids and cells it
        // wrote.
        var (code, _, errors) = GameProcess.Run("--board", "--fresh", "--data-dir", save, "--frames", "5");
        Assert.True(code == 0, $"exit {code}: {errors}");
        // The position in the list is the cell number, so it is paired with the item before the
        // empty cells are filtered out.
        var free = StartBoard.Cells().Select((c, k) => (c.Item, k)).Where(c => c.Item == null).Select(c => c.k).ToList();
        using var store = PreferenceStoreOpener.Open(save).Store;
        var lastId = store.GetInt("CHIP_LAST_ID", -1);
        var ids = store.GetString("CHIPS_IDS", "");
        var k = 0;
        foreach (var item in new[] { "Tool_4", "PaintBrush_2" })
        {
            // Ids continue after the last one used: with 41 stored, the two chips become 42 and
            // 43, and 43 is written back as the last id.
            var id = ++lastId;
            store.SetString($"CHIP_{id}_ITEM_ID", item);
            store.SetInt($"CHIP_{id}_CELL_ID", free[k++]);
            ids += "," + id;
        }
        store.SetString("CHIPS_IDS", ids);
        store.SetInt("CHIP_LAST_ID", lastId);
    }

    private Screenshot runAndShoot(string name)
    {
        var (code, _, errors) = GameProcess.Run("--data-dir", save, "--frames", "150", "--screenshot", shot(name));
        Assert.True(code == 0, $"exit {code}: {errors}");
        return Screenshot.Load(shot(name));
    }

    private static double sofaChange(Screenshot a, Screenshot b, RoomGeometry g) =>
        a.DifferenceIn(b, g.Sofa.X0, g.Sofa.Y0, g.Sofa.X1, g.Sofa.Y1);

    [Fact]
    public void the_first_task_completed_in_the_window_brings_the_sofa_and_a_second_style_is_kept_after_a_restart()
    {
        var g = RoomGeometry.Measure();
        prepareSaveWithTheSofasItems();
        var empty = runAndShoot("empty.png");

        using (var game = GameProcess.Start("--data-dir", save, "--frames", "7200"))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            using var window = new XWindow(id);
            var watch = new WindowWatch(game, window) { Limit = TimeSpan.FromSeconds(45) };
            // Fewer than 5% of sampled pixels may differ from the earlier picture, which leaves
            // room for small animations.
            var room = watch.Until(s => s.DifferenceIn(empty, 0, 0, 1080, 1500) < 0.05, "the room");

            XDo.Click(id, XDo.ToWindow(id, g.SofaBubble));
            var popup = watch.Until(s => s.DifferenceIn(room, 200, 600, 880, 1400) > 0.3, "the task popup");
            XDo.Click(id, XDo.ToWindow(id, g.CompleteButton));
            // Both conditions are needed: the first shows that the popup has gone, the second that
            // the room behind it has really changed where the sofa stands.
            var withSofa = watch.Until(s => s.DifferenceIn(room, 200, 600, 880, 1400) < 0.2 && sofaChange(room, s, g) > 0.25,
                "the sofa in the room", () => { });
            Thread.Sleep(1500);

            XDo.Click(id, XDo.ToWindow(id, g.SofaCentre));
            watch.Until(s => s.DifferenceIn(withSofa, 100, 1300, 980, 1900) > 0.3, "the styles popup");
            XDo.Click(id, XDo.ToWindow(id, g.SecondVariant));
            Thread.Sleep(800);
            XDo.Click(id, XDo.ToWindow(id, g.SelectButton));
            watch.Until(s => s.DifferenceIn(withSofa, 100, 1300, 980, 1900) < 0.1, "the styles popup to close");
            Thread.Sleep(1500);
            window.RequestClose();
            var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"exit {code}: {errors}");
            Assert.NotNull(popup);
        }

        using (var store = PreferenceStoreOpener.Open(save).Store)
        {
            // The fallback -9 is neither expected value, so a missing key fails instead of passing
            // as 0 or 1.
            Assert.Equal(0, store.GetInt($"TASK_{Sofa}_ACTIVE", -9));
            Assert.Equal(1, store.GetInt($"TASK_{Sofa}_VARIANT", -9));
            // Looks through all ids from 0 to the last one; the task must have used up the Tool_4
            // chip added earlier.
            Assert.DoesNotContain("Tool_4", Enumerable.Range(0, store.GetInt("CHIP_LAST_ID", 0) + 1).Select(i => store.GetString($"CHIP_{i}_ITEM_ID", "")));
        }

        // After a restart the room shows the second style: a sofa where there was none, and not the first style.
        var restarted = runAndShoot("restarted.png");
        Assert.True(sofaChange(empty, restarted, g) > 0.25, "no sofa after the restart");
        // Only the style number in the save changes, so the next picture differs from the last one
        // by the style and shows that the two can be told apart.
        using (var store = PreferenceStoreOpener.Open(save).Store) store.SetInt($"TASK_{Sofa}_VARIANT", 0);
        var firstStyle = runAndShoot("first-style.png");
        Assert.True(sofaChange(firstStyle, restarted, g) > 0.1, "the second style looks like the first");
    }
}
