using System.Numerics;
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Engine.Storage;
using Homemerge.Game.App;
using Homemerge.Game.Ui;

namespace Homemerge.Testing;

/// <summary>
/// Runs the real game without a window: a memory store (or a given one), a clock that moves
/// with the frames, a seeded random. Drives it the way a player does: steps, taps, drags, keys.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private HeadlessHost(IPreferenceStore store, ManualClock clock, IRandom random, StartReport report)
    {
        Store = store;
        Clock = clock;
        Random = random;
        Report = report;
    }

    public IPreferenceStore Store { get; }

    public ManualClock Clock { get; }

    public IRandom Random { get; }

    public StartReport Report { get; }

    /// <summary>The analytics SDK of the run: the local one recording into the store unless the test gave another.</summary>
    public IAnalyticsSdk Analytics => Platform.Analytics;

    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// Starts a new process state and the game in it. Pass the store of an earlier host to
    /// simulate a restart of the app on the same save; <paramref name="landscape"/> puts a new
    /// save in the landscape group, as the desktop's --landscape does. The game opens on the board
    /// unless <paramref name="openRoom"/> asks for the room screen, as a real start shows, and with
    /// the tutorial behind it unless <paramref name="tutorial"/> asks for it; <paramref name="dev"/>
    /// switches the developer aids on, as the desktop's --dev does. A new save is in the portrait
    /// group unless <paramref name="landscape"/> or <paramref name="drawOrientation"/> (a draw from
    /// <paramref name="groupRandom"/>, as a real first start makes) says otherwise.
    /// </summary>
    public static HeadlessHost Start(IPreferenceStore? store = null, int seed = 1, DateTime? utcStart = null,
        string? contentFolder = null, bool runFirstFrame = true, bool landscape = false, bool openRoom = false, bool tutorial = false, bool dev = false,
        bool drawOrientation = false, IRandom? groupRandom = null, IAnalyticsSdk? analytics = null)
    {
        ProcessState.Reset();
        var clock = new ManualClock(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var random = new SeededRandom(seed);
        store ??= new MemoryPreferenceStore();
        var report = GameApp.Start(new GameStartup
        {
            DataFolder = Path.GetTempPath(),
            ContentFolder = contentFolder ?? DefaultContentFolder,
            Store = store,
            Clock = clock,
            Random = random,
            Landscape = landscape,
            Portrait = !landscape && !drawOrientation,
            // Every group 0 unless the test draws them: a run is the same whatever groups exist.
            GroupRandom = groupRandom ?? FirstGroups.instance,
            Analytics = analytics,
            OpenRoomAtStart = openRoom,
            SkipTutorial = !tutorial,
            Dev = dev,
        });
        var host = new HeadlessHost(store, clock, random, report);
        if (runFirstFrame) host.Frames(1);
        return host;
    }

    /// <summary>Runs frames of 1/60 s, moving the clock with them.</summary>
    public void Frames(int count) => run(count, FrameSeconds);

    /// <summary>Lets time pass in coarser frames of <paramref name="frameSeconds"/>: long runs where frame pacing does not matter.</summary>
    public void Step(double seconds, double frameSeconds) => run(Math.Max(1, (int)Math.Ceiling(seconds / frameSeconds - 1e-9)), frameSeconds);

    /// <summary>Lets <paramref name="seconds"/> of real time pass, in frames.</summary>
    public void Step(double seconds) => Step(seconds, FrameSeconds);

    private void run(int frames, double frameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(frameSeconds);
            GameApp.Frame(frameSeconds);
        }
    }

    /// <summary>Lets time pass in one long frame, as when the app comes back after a pause.</summary>
    public void Jump(double seconds)
    {
        Clock.Advance(seconds);
        GameApp.Frame(seconds);
    }

    public static Vector2 CentreOf(GameObject obj) => UiTree.CentreOf(obj);

    /// <summary>Where a 3D point of the room shows on the main canvas, for a finger to tap it.</summary>
    public static Vector2 CanvasPointOf(Vector3 world)
    {
        var v = Camera.WorldCamera!.WorldToViewportPoint(world);
        var canvas = (RectTransform)UIController.instance!.canvasUI!.Transform;
        var (min, max) = canvas.WorldRect();
        return min + new Vector2(v.X, v.Y) * (max - min);
    }

    /// <summary>Taps the middle of an object, as a player's finger would: down, a frame, up.</summary>
    public void Tap(GameObject obj) => TapAt(CentreOf(obj));

    public void TapAt(Vector2 point)
    {
        PointerRouter.PointerDown(point);
        Frames(1);
        PointerRouter.PointerUp(point);
        Frames(1);
    }

    /// <summary>Drags from the middle of one object to the middle of another in a few moves.</summary>
    public void Drag(GameObject from, GameObject to, int steps = 6) => DragBetween(CentreOf(from), CentreOf(to), steps);

    public void DragBetween(Vector2 start, Vector2 end, int steps = 6)
    {
        PointerRouter.PointerDown(start);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            PointerRouter.PointerMove(Vector2.Lerp(start, end, i / (float)steps));
            Frames(1);
        }
        PointerRouter.PointerUp(end);
        Frames(1);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key)
    {
        Keyboard.Press(key);
        Frames(1);
        Keyboard.Release(key);
    }

    public void Dispose() => GameApp.Shutdown();
}
