/*
 * Runs a small interface scene without real time or a real screen, for tests of windows and
 * layout. Start resets the process state, installs an in-memory store, a manual clock and a screen
 * size, then loads a scene whose builder calls the test's callback under a canvas, and runs one
 * frame. The test moves time on with Frames or Step and disposes the fixture, which resets the
 * shared state again.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tests.Ui;

/// <summary>
/// A few interface objects in a scene of their own, run frame by frame on a manual clock:
/// small enough that a window's slide or a layout change is all there is to look at.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private sealed class Builder(Action<Transform> build) : ISceneBuilder
    {
        public string Name => "Main";

        /// <summary>
        /// Runs on each load of the scene, so a test's callback must be able to run more than once.
        /// </summary>
        public void Build(Engine.Scene.Scene scene)
        {
            var canvas = new GameObject("Canvas", isUi: true);
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            canvas.AddComponent<Canvas>();
            build(canvas.Transform);
        }
    }

    private WindowFixture(MemoryPreferenceStore store, ManualClock clock)
    {
        Store = store;
        Clock = clock;
    }

    /// <summary>
    /// The same instance is installed as Platform.Store, so what a test writes here is what code
    /// using the platform's store reads.
    /// </summary>
    public MemoryPreferenceStore Store { get; }

    public ManualClock Clock { get; }

    /// <summary>Builds <paramref name="build"/> under a 1080 x 1920 canvas and runs the first frame.</summary>
    public static WindowFixture Start(Action<Transform> build, int orientation = 0, Vector2? screen = null, Action<MemoryPreferenceStore>? prepare = null)
    {
        ProcessState.Reset();
        var store = new MemoryPreferenceStore();
        // Orientation 0 leaves the key absent rather than storing a zero. The prepare callback
        // runs afterwards and can still override it, and both come before the load so the scene
        // starts with these preferences.
        if (orientation != 0) store.SetInt("UG_ORIENTATION", orientation);
        prepare?.Invoke(store);
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Platform.Store = store;
        Platform.Clock = clock;
        Platform.ScreenSize = screen ?? new Vector2(1080, 1920);
        SceneManager.SetBuildList(new ISceneBuilder[] { new Builder(build) });
        SceneManager.Load(0);
        var fixture = new WindowFixture(store, clock);
        fixture.Frames(1);
        return fixture;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves first, so code that reads it during the frame sees a time that
            // already includes this frame's delta.
            Clock.Advance(FrameSeconds);
            FrameLoop.RunFrame(FrameSeconds);
        }
    }

    /// <summary>
    /// Rounds up to whole frames, with at least one: 0.28 s is 16.8 frames and runs 17. The 1e-9
    /// absorbs floating-point error, so 0.2 s gives 12 frames, not 13.
    /// </summary>
    public void Step(double seconds) => Frames(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds - 1e-9)));

    /// <summary>A full-screen window with a body that slides, as the game's popups are built.</summary>
    public static Popup window(Transform parent, string name, bool withBody = true, bool withCanvas = false, bool active = false)
    {
        var root = new GameObject(name, parent);
        root.RectTransform!.Stretch();
        if (withCanvas) root.AddComponent<Canvas>();
        var popup = root.AddComponent<Popup>();
        if (withBody)
        {
            var body = new GameObject("Body", root.Transform);
            body.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
            body.AddComponent<Image>();
            popup.tween = body.RectTransform;
        }
        // Unless active is passed, the window ends up hidden and the test has to show it.
        root.SetActive(active);
        return popup;
    }

    public static UIController controller(Transform parent, IEnumerable<Popup>? popups = null, IEnumerable<Popup>? screens = null, IEnumerable<Popup>? panels = null)
    {
        // The controller stands at the scene root, not under the parent, which must be the canvas
        // object itself because canvasUI is read from it. List order and duplicates are kept, as
        // the double registration test needs.
        var ui = new GameObject("Controllers").AddComponent<UIController>();
        ui.popupsList.AddRange(popups ?? []);
        ui.screensList.AddRange(screens ?? []);
        ui.panelsList.AddRange(panels ?? []);
        ui.canvasUI = parent.GameObject.GetComponent<Canvas>();
        return ui;
    }

    public void Dispose() => ProcessState.Reset();
}
