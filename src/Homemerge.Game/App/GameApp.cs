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
            notice = opened.RecoveredMessage;
            ownedStore = store;
        }
        if (startup.Fresh) store.DeleteAll();

        Platform.Store = store;
        Platform.DataFolder = startup.DataFolder;
        if (startup.Clock != null) Platform.Clock = startup.Clock;
        if (startup.Random != null) Platform.Random = startup.Random;

        IsLandscape = false;
        Platform.ScreenSize = IsLandscape ? new Vector2(1920, 1080) : new Vector2(1080, 1920);
        SceneManager.SetBuildList(new ISceneBuilder[] { new MainSceneBuilder() });
        SceneManager.Load(0);
        return new StartReport(notice);
    }

    public static void Frame(double deltaSeconds) => FrameLoop.RunFrame(deltaSeconds);

    public static void SetFocus(bool focused) => Lifecycle.SendFocus(focused);

    public static void Shutdown()
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.Unload(scene);
        (ownedStore as IDisposable)?.Dispose();
        ownedStore = null;
    }
}
