using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>
/// The scripted tutorial. The board already reports to it; its steps, dialogs and pointing
/// hand are not built yet, so for now every report is heard and nothing follows.
/// </summary>
[ExecutionOrder(-100)]
public sealed class TutorialController : Component
{
    public static TutorialController? instance;

    static TutorialController() => ProcessState.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    public void stepComplete(TutorialStepType type)
    {
    }

    public void hideHand()
    {
    }

    public void resumeHand()
    {
    }

    public void instantiateHandSeparately(GameObject target, Button? button)
    {
    }

    public void handCanvasEnable()
    {
    }
}
