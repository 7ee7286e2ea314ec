namespace Homemerge.Desktop.Tests;

/// <summary>The developer aids in the window: the free camera flies, turns and comes back, the frame counter shows; both only under --dev.</summary>
[Collection("Window")]
public sealed class DevAidsWindowTests : IDisposable
{
    // The room above the board's bottom panels, and the corner the frame counter takes.
    private static readonly (int X0, int Y0, int X1, int Y1) Room = (0, 300, 1080, 1500);
    private static readonly (int X0, int Y0, int X1, int Y1) Corner = (16, 16, 376, 72);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-devaids-" + Guid.NewGuid().ToString("N"));

    public DevAidsWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static double change(Screenshot a, Screenshot b, (int X0, int Y0, int X1, int Y1) r) => a.DifferenceIn(b, r.X0, r.Y0, r.X1, r.Y1);

    private static void key(string window, string name, int holdMilliseconds = 80)
    {
        XDo.Run("windowfocus", window);
        XDo.Run("keydown", name);
        Thread.Sleep(holdMilliseconds);
        XDo.Run("keyup", name);
    }

    /// <summary>The room once two pictures in a row agree, after the splash and the bubbles have settled.</summary>
    private static Screenshot settledRoom(WindowWatch watch)
    {
        Screenshot? last = null;
        return watch.Until(s =>
        {
            var still = last != null && change(last, s, Room) < 0.002;
            last = s;
            return still;
        }, "a still room");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void f2_flies_the_room_camera_and_brings_it_back_and_f3_shows_the_frame_count_only_under_dev(bool dev)
    {
        var args = new List<string> { "--fresh", "--data-dir", Path.Combine(folder, "save"), "--frames", "7200" };
        if (dev) args.Add("--dev");
        using var game = GameProcess.Start(args.ToArray());
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { Limit = TimeSpan.FromSeconds(30) };
        Thread.Sleep(1500);
        var start = settledRoom(watch);

        key(id, "F2");
        key(id, "w", holdMilliseconds: 1200);
        Thread.Sleep(500);
        var flown = window.Grab()!.Unletterboxed();
        if (dev) Assert.True(change(start, flown, Room) > 0.05, $"W moved nothing: {change(start, flown, Room):F3}");
        else Assert.True(change(start, flown, Room) < 0.01, $"the room moved without --dev: {change(start, flown, Room):F3}");

        // A drag with the left button turns it (the drag starts on the bare floor, so it taps nothing).
        XDo.Drag(id, XDo.ToWindow(id, (540, 1150)), XDo.ToWindow(id, (640, 1150)));
        Thread.Sleep(500);
        var turned = window.Grab()!.Unletterboxed();
        if (dev) Assert.True(change(flown, turned, Room) > 0.05, $"the mouse turned nothing: {change(flown, turned, Room):F3}");
        else Assert.True(change(start, turned, Room) < 0.01, $"the mouse turned the room without --dev: {change(start, turned, Room):F3}");

        key(id, "F2");
        watch.Until(s => change(start, s, Room) < 0.01, "the room from where it was before");

        key(id, "F3");
        Thread.Sleep(2500);
        var counted = window.Grab()!.Unletterboxed();
        var corner = change(start, counted, Corner);
        if (dev) Assert.True(corner > 0.1, $"no frame counter in the corner: {corner:F3}");
        else Assert.True(corner < 0.01, $"the corner changed without --dev: {corner:F3}");

        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");
    }
}
