using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Ui;

/// <summary>The game screen's item panel. Its rows and buttons come with the item panel; until
/// then a refresh has nothing to redraw.</summary>
public sealed class GameUI : Component
{
    public static GameUI? instance;

    static GameUI() => ProcessState.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    public void updateView()
    {
    }
}
