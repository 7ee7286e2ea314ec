using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The level popup, opened from the header's level star and used through the window.</summary>
[Collection("Window")]
public sealed class LevelWindowTests : IDisposable
{
    private static readonly Color ButtonGreen = new(0x35, 0x7A, 0x26, 255);

    // The canvas of each layout; where the star and the button are, the game tells.
    private static readonly (int Width, int Height) Portrait = (1080, 1920);
    private static readonly (int Width, int Height) Landscape = (1920, 1080);
    private static readonly TimeSpan ShowLimit = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-level-" + Guid.NewGuid().ToString("N"));

    public LevelWindowTests() => Directory.CreateDirectory(folder);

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

    private string save => Path.Combine(folder, "save");

    private static int countIn(Screenshot s, Color colour, (int X0, int Y0, int X1, int Y1) r, int tolerance = 30) =>
        s.CountNear(colour, r.X0, r.Y0, r.X1, r.Y1, tolerance);

    /// <summary>
    /// Opens the save, runs the callback, commits and closes again. The commit also happens after a
    /// callback that only reads, and the result must not depend on the store, which is closed on
    /// return.
    /// </summary>
    private T withStore<T>(Func<Homemerge.Engine.Storage.IPreferenceStore, T> use)
    {
        using var opened = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        var result = use(opened);
        opened.Commit();
        return result;
    }

    [Theory]
    [InlineData(false)]
    // Taps near the top of the landscape window once landed beside their target.
    [InlineData(true)]
    public void a_ready_level_is_taken_in_the_popup_and_its_rewards_are_kept(bool landscape)
    {
        var layout = landscape ? Landscape : Portrait;
        var first = new List<string> { "--board", "--fresh", "--data-dir", save, "--frames", "30" };
        if (landscape) first.Add("--landscape");
        var (code, _, errors) = GameProcess.Run(first.ToArray());
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Enough experience for level 2 and not for level 3.
        var coinsBefore = withStore(s =>
        {
            s.SetInt("CURRENCY_Exp", 15);
            return s.GetInt("CURRENCY_Coin", 50);
        });

        using (var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200"))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            using var window = new XWindow(id);
            var watch = new WindowWatch(game, window) { Canvas = (layout.Width, layout.Height) };
            watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
            var star = XDo.ToWindow(id, GameLayout.Centre(game.RectOf("Star", ShowLimit)), layout.Width, layout.Height);
            XDo.Click(id, star);
            // A tap before the board takes taps opens nothing: tap again until the popup shows.
            var levelUp = game.RectOf("LevelUpButton", ShowLimit, () => XDo.Click(id, star));
            var area = (levelUp.X1 - levelUp.X0) * (levelUp.Y1 - levelUp.Y0);
            // At level 1 the tutorial's hand dims the popup around its button: only the button shows as it is.
            watch.Until(s => countIn(s, ButtonGreen, levelUp) > area / 4,
                "the level popup with a usable level-up button", () => XDo.Click(id, star));

            XDo.Click(id, XDo.ToWindow(id, GameLayout.Centre(levelUp), layout.Width, layout.Height));
            watch.Until(s => countIn(s, ButtonGreen, levelUp) < area / 60, "the level-up button greyed once the level is taken");
            Thread.Sleep(2500);
            window.RequestClose();
            var (exit, _, closeErrors) = game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(exit == 0, $"exit {exit}: {closeErrors}");
        }

        var (level, coins, storage) = withStore(s => (s.GetInt("PLAYER_LEVEL", 1), s.GetInt("CURRENCY_Coin", 50), s.GetString("STORAGE_ITEMS", "")));
        Assert.Equal(2, level);
        Assert.True(coins > coinsBefore, $"coins {coins}, before the level-up {coinsBefore}");
        Assert.Contains("BrownChest_1", storage.Split(','));
    }
}
