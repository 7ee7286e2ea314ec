using System.Numerics;
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Content;
using Homemerge.Game.Content.Scenes;

namespace Homemerge.Game.App;

/// <summary>Starts the game for a host (desktop window, test host, benchmark) and runs its frames.</summary>
public static class GameApp
{
    private static IPreferenceStore? ownedStore;
    // What this run was started with; a reload of the main scene keeps it.
    private static GameStartup? running;

    /// <summary>The player's orientation group: 1 is the landscape layout.</summary>
    public const string OrientationKey = "UG_ORIENTATION";

    /// <summary>Logical screen sizes the canvases scale to; the desktop window draws at these sizes.</summary>
    public static readonly Vector2 PortraitScreen = new(1080, 1920);
    public static readonly Vector2 LandscapeScreen = new(1920, 1080);

    /// <summary>Whether this run uses the landscape layout, as the saved orientation group says.</summary>
    public static bool IsLandscape { get; private set; }

    /// <summary>
    /// Loads and checks the content, opens the save, and loads the main scene. Throws
    /// <see cref="ContentException"/> when the content cannot be used.
    /// </summary>
    public static StartReport Start(GameStartup startup)
    {
        var content = ContentLibrary.load(startup.ContentFolder);
        ContentLibrary.use(content);

        string? notice = null;
        var store = startup.Store;
        if (store == null)
        {
            var opened = PreferenceStoreOpener.Open(startup.DataFolder);
            store = opened.Store;
            foreach (var warning in opened.Store.Warnings) Engine.Diagnostics.DebugLog.LogWarning(warning);
            notice = opened.RecoveredMessage;
            ownedStore = store;
        }
        if (startup.Fresh) store.DeleteAll();

        Platform.Store = store;
        Platform.DataFolder = startup.DataFolder;
        if (startup.Clock != null) Platform.Clock = startup.Clock;
        if (startup.Random != null) Platform.Random = startup.Random;
        Platform.Analytics = startup.Analytics ?? new LocalAnalyticsSdk(AnalyticsEventLogs.For(store), Platform.Clock);
        Analytics.PlayerGroups.random = startup.GroupRandom ?? new SeededRandom();
        running = startup;
        applyRunOptions(startup);
        if (startup.SkipTutorial && !store.HasKey(Tutorial.TutorialController.StepKey))
            store.SetInt(Tutorial.TutorialController.StepKey, content.tutorial.steps.Count);

        // The layout is chosen from the orientation group, so it is settled before any builder runs.
        Analytics.PlayerGroups.settleOrientation(isNewSave(store), startup.Landscape, startup.Portrait);
        IsLandscape = store.GetInt(OrientationKey, 0) == 1;
        Platform.ScreenSize = IsLandscape ? LandscapeScreen : PortraitScreen;
        // Index i is room scene i: the room controller loads rooms by build index.
        SceneManager.SetBuildList(new ISceneBuilder[]
        {
            new MainSceneBuilder(),
            new RoomSceneBuilder(1), new RoomSceneBuilder(2), new RoomSceneBuilder(3), new RoomSceneBuilder(4),
        });
        SceneManager.Load(0);
        return new StartReport(notice);
    }

    /// <summary>
    /// A save that no game has started in: no orientation group assigned and no chip ever
    /// made (every start lays out a board). A returning player keeps the layout of their board.
    /// </summary>
    private static bool isNewSave(IPreferenceStore store) => !store.HasKey(OrientationKey) && !store.HasKey(Board.Chip.LastIdKey);

    private static void applyRunOptions(GameStartup startup)
    {
        Tasks.RoomController.openRoomAtStart = startup.OpenRoomAtStart;
        DevTools.DevMode.enabled = startup.Dev;
    }

    /// <summary>
    /// Loads the main scene again in this run, as if the game were started again on its save:
    /// every scene and kept object goes first, so none of them writes into the save after
    /// <paramref name="beforeBuild"/> (which may wipe it); then the game's process-wide state
    /// (caches of saved values, registries, the content's objects) starts afresh, keeping what
    /// the run was started with, the layout and the platform's services.
    /// </summary>
    public static void reloadMain(Action? beforeBuild = null)
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.Unload(scene);
        foreach (var scene in SceneManager.AllScenes().ToArray())
            foreach (var root in scene.Roots.ToArray()) GameObject.Destroy(root);
        beforeBuild?.Invoke();
        resetGameState();
        SceneManager.Load(MainSceneBuilder.SceneName);
    }

    private static void resetGameState()
    {
        var content = ContentLibrary.current;
        // The developer panel's groups are meant to outlive a reload; the others are run settings.
        var kept = (Economy.Tools.resourceFolder, Analytics.PlayerGroups.random, DevTools.DebuggingUI.groups, DevTools.DebuggingUI.reload);
        ProcessState.Reset(typeof(GameApp).Assembly);
        (Economy.Tools.resourceFolder, Analytics.PlayerGroups.random, DevTools.DebuggingUI.groups, DevTools.DebuggingUI.reload) = kept;
        if (running != null) applyRunOptions(running);
        // Fresh objects: tasks and items carry state of the old run.
        try
        {
            content = ContentLibrary.load(running?.ContentFolder ?? content.root);
        }
        catch (Exception ex) when (ex is ContentException or Engine.Assets.ContentFileException or IOException)
        {
            DebugLog.LogWarning("The content could not be loaded again (" + ex.Message + "); the loaded one is kept");
        }
        ContentLibrary.use(content);
    }

    public static void Frame(double deltaSeconds) => FrameLoop.RunFrame(deltaSeconds);

    /// <summary>
    /// Starts the objects the scene load made and commits what they saved, ahead of the first
    /// frame and on the calling thread: a host that starts the game on a worker calls it there,
    /// so the window's first frame has that much less to do. Frames would do the same.
    /// </summary>
    public static void RunStarts()
    {
        Lifecycle.RunStarts();
        FrameLoop.CommitSave();
    }

    public static void SetFocus(bool focused) => Lifecycle.SendFocus(focused);

    public static void Shutdown()
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.Unload(scene);
        (ownedStore as IDisposable)?.Dispose();
        ownedStore = null;
    }
}
