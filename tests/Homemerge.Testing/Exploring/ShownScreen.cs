using Homemerge.Engine.Ui;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Testing.Exploring;

/// <summary>Which screen and which popups are up, and how the tutorial stands: the state a player looks at.</summary>
public static class ShownScreen
{
    public static bool board => shown(UIController.BoardScreen);

    public static bool room => shown(UIController.RoomScreen);

    private static bool shown(string name) =>
        UIController.screens.TryGetValue(name, out var screen) && screen.IsAlive && screen.GameObject.ActiveInHierarchy
        && screen.GameObject.GetComponent<Canvas>() is not { Enabled: false };

    /// <summary>The open popups, bottom first; one sliding out is not counted.</summary>
    public static List<Popup> popups() =>
        UIController.popups.Values.Where(p => p.IsAlive && p.GameObject.ActiveInHierarchy && !p.isClosing)
            .OrderBy(p => p.Transform.SiblingIndex).ToList();

    public static Popup? topPopup => popups().LastOrDefault();

    /// <summary>The current tutorial step while it is on screen.</summary>
    public static TutorialStep? tutorialStep =>
        TutorialController.instance is { isStepShowing: true } t && !TutorialController.isFinish ? t.steps[TutorialController.currentStep] : null;

    /// <summary>What the tutorial's hand points at, if a hand is up: a lone hand, or a Click or source step's.</summary>
    public static Engine.Scene.GameObject? handTarget
    {
        get
        {
            if (TutorialController.instance?.separateHandTarget is { } lone) return lone;
            return tutorialStep is { type: TutorialStepType.Click or TutorialStepType.ClickSource, goForHand: { IsAlive: true } target } ? target : null;
        }
    }

    /// <summary>"board, TaskPopup, step 11 shown": the screen, the top popup and the tutorial, short.</summary>
    public static string brief()
    {
        var parts = new List<string> { board ? "board" : room ? "room" : "no screen" };
        if (topPopup is { } top) parts.Add(top.GameObject.Name);
        if (!TutorialController.isFinish) parts.Add($"step {TutorialController.currentStep} {(TutorialController.instance!.isStepShowing ? "shown" : "not shown")}");
        if (TutorialController.instance?.tutorialOverlay is { ActiveInHierarchy: true }) parts.Add("overlay");
        return string.Join(", ", parts);
    }

    /// <summary>"room; popups TaskPopup; tutorial step 11 CompleteClick shown; hand on ... (not on screen); overlay on".</summary>
    public static string describe()
    {
        var parts = new List<string> { board ? "board" : room ? "room" : "no screen" };
        var open = popups();
        parts.Add(open.Count == 0 ? "no popup" : "popups " + string.Join(", ", open.Select(p => p.GameObject.Name)));
        var tutorial = TutorialController.instance;
        if (tutorial == null || TutorialController.isFinish) parts.Add("tutorial done");
        else
        {
            var step = tutorial.steps[TutorialController.currentStep];
            parts.Add($"tutorial step {TutorialController.currentStep} {step.id} {(tutorial.isStepShowing ? "shown" : "not shown")}");
        }
        if (handTarget is { } target)
        {
            var visible = ScreenTargets.tappables().Any(t => ReferenceEquals(t.handler, target) && t.reachable);
            parts.Add($"hand on {ScreenTargets.pathOf(target)} ({(visible ? "tappable" : target.ActiveInHierarchy ? "covered" : "not on screen")})");
        }
        if (tutorial?.tutorialOverlay is { ActiveInHierarchy: true }) parts.Add("tutorial overlay up");
        return string.Join("; ", parts);
    }
}
