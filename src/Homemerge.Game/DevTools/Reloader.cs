using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Game.Ui;

namespace Homemerge.Game.DevTools;

/// <summary>A room scene started on its own, without the main interface, hands over to the first scene.</summary>
public sealed class Reloader : Component
{
    protected override void OnStart()
    {
        if (UIController.instance is { IsAlive: true }) return;
        DebugLog.Log("no interface for " + (GameObject.Scene?.Name ?? "this scene") + ": loading the first scene");
        SceneManager.Load(0);
    }
}
