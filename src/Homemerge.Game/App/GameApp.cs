using System.Numerics;
using Homemerge.Engine.Core;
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
        Tasks.RoomController.openRoomAtStart = startup.OpenRoomAtStart;

        if (startup.Landscape && isNewSave(store)) store.SetInt(OrientationKey, 1);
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

    public static void Frame(double deltaSeconds) => FrameLoop.RunFrame(deltaSeconds);

    public static void SetFocus(bool focused) => Lifecycle.SendFocus(focused);

    public static void Shutdown()
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.Unload(scene);
        (ownedStore as IDisposable)?.Dispose();
        ownedStore = null;
    }
}
