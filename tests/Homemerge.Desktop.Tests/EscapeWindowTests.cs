using System.Diagnostics;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>Escape and Quit through the real window: a key closes what is open, opens the settings, and Quit ends the game.</summary>
[Collection("Window")]
public sealed class EscapeWindowTests : IDisposable
{
    private static readonly Color QuitRed = new(0xC0, 0x39, 0x2B, 255);

    // Inside the Quit button, clear of its rounded corners.
    private const int QuitInset = 12;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-escape-" + Guid.NewGuid().ToString("N"));

    public EscapeWindowTests() => Directory.CreateDirectory(folder);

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

    /// <summary>Whether the Quit button shows red where the game told it stands once the settings opened.</summary>
    private static bool settingsShown(Screenshot s, (int X0, int Y0, int X1, int Y1) quit) =>
        s.CountNear(QuitRed, quit.X0 + QuitInset, quit.Y0 + QuitInset, quit.X1 - QuitInset, quit.Y1 - QuitInset, 30) > 15000;

    private static bool boardDrawn(Screenshot s, (int X, int Y) cell) => s.Variation(cell.X, cell.Y, 40) > 12;

    [Fact]
    public void an_escape_tapped_with_no_hold_opens_and_closes_the_settings_every_time()
    {
        using var game = GameProcess.StartWithLayout("--board", "--data-dir", Path.Combine(folder, "save"), "--fresh", "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        // No nudges: a tap the game missed shows as a wait that runs out.
        var watch = new WindowWatch(game, window) { Limit = TimeSpan.FromSeconds(10) };
        var middle = game.CellCentre(24);
        watch.Until(s => boardDrawn(s, middle), "the board to be drawn");
        XDo.MoveTo(id, XDo.ToWindow(id, (540, 100)));

        (int X0, int Y0, int X1, int Y1)? quit = null;
        for (var round = 1; round <= 5; round++)
        {
            XDo.TapKey("Escape");
            quit ??= game.RectOf("QuitButton", watch.Limit);
            watch.Until(s => settingsShown(s, quit.Value), $"the settings opened by tap {round * 2 - 1}");
            XDo.TapKey("Escape");
            watch.Until(s => !settingsShown(s, quit.Value), $"the settings closed by tap {round * 2}");
        }
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    [Fact]
    public void escape_toggles_the_settings_and_quit_ends_the_game_at_once()
    {
        var save = Path.Combine(folder, "save");
        using var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--fresh", "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        var middle = game.CellCentre(24);
        watch.Until(s => boardDrawn(s, middle), "the board to be drawn");
        XDo.MoveTo(id, XDo.ToWindow(id, (540, 100)));

        XDo.PressKey("Escape");
        var quit = game.RectOf("QuitButton", watch.Limit, () => XDo.PressKey("Escape"));
        watch.Until(s => settingsShown(s, quit), "the settings popup with its Quit button", () => XDo.PressKey("Escape"));
        XDo.PressKey("Escape");
        watch.Until(s => !settingsShown(s, quit), "the settings popup closed again");

        XDo.PressKey("Escape");
        watch.Until(s => settingsShown(s, quit), "the settings popup opened a second time");
        var clock = Stopwatch.StartNew();
        XDo.Click(id, XDo.ToWindow(id, GameLayout.Centre(game.RectOf("QuitButton", TimeSpan.FromSeconds(10)))));
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Generous for a loaded machine; a quit that waited for the frame limit would take two minutes.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the game took {clock.Elapsed.TotalSeconds:F1} s to quit");
    }
}
