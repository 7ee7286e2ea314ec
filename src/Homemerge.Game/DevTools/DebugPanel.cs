using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.DevTools;

/// <summary>Opens and closes the developer group panel with key G; present in developer runs only.</summary>
public sealed class DebugPanel : Component
{
    public const Key ToggleKey = Key.G;

    /// <summary>The panel with its rows and buttons, hidden until asked for.</summary>
    public GameObject? panel;

    protected override void OnUpdate()
    {
        if (!DevMode.enabled || panel == null || !Keyboard.WentDown(ToggleKey)) return;
        panel.SetActive(!panel.ActiveSelf);
    }

    public void close() => panel?.SetActive(false);
}
