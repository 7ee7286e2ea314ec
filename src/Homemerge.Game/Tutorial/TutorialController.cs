using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.DevTools;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>
/// The scripted tutorial: shows the current step (a character's dialog, or the pointing hand
/// over a button, a pair to merge or a source), waits for what the step asks, saves progress
/// and moves on. Other code can point the same hand at a single button without a step.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class TutorialController : Component
{
    public const string StepKey = "TUTORIAL_STEP";
    public const string FinishKey = "TUTORIAL_FINISH";
    public const string TaskClickId = "TaskClick";
    public const string HandName = "Hand(Clone)";
    public const int HandSortingOrder = 110;

    /// <summary>Kept through the start-up wipe: the player's groups and the once-per-install markers.</summary>
    public static readonly string[] keptIntsThroughWipe = { "UG_SETTING", "UG_ORIENTATION", "UG_REALISM_SOFA_COLOR", "START_TIME", "SESSIONS_COUNT" };
    public const string InstallDateKey = "INSTALL_DATE";

    public static TutorialController? instance;
    public static int currentStep = -1;
    public static bool isShowing;

    public GameObject? tutorialHandTemplate;
    public GameObject? tutorialOverlay;
    public Text? descInfoText;
    /// <summary>A Click step's text, shown on the overlay it raises.</summary>
    public Text? overlayText;
    public Popup? tutorialPopup;
    public Text? nameText;
    public Text? popupDescText;
    public Transform? charactersImages;
    public int stepBeforeDeleteAll;
    public List<TutorialStep> steps = new();
    public GameObject? tutorialArrowGO;
    /// <summary>The panel that shows a board step's text; the item panel steps aside for it.</summary>
    public GameObject? infoPanel;
    public GameObject? itemPanel;
    /// <summary>Buttons the overlay never takes from the player: the settings and the way home.</summary>
    public List<GameObject> alwaysReachable = new();

    // The button a separate hand points at, while one is up.
    private GameObject? separateTarget;
    // Targets lifted above the overlay, with how their own canvas was set before (none: one was added).
    private readonly Dictionary<GameObject, (Canvas Canvas, bool Added, bool Override, int Order, bool Hits)> lifted = new();
    private bool redirected;
    // The step on screen, if any: a separate hand also counts as showing, but completes nothing.
    private TutorialStep? shownStep;

    /// <summary>The button a separate hand points at while one is up, or none.</summary>
    public GameObject? separateHandTarget => separateTarget is { IsAlive: true } t ? t : null;

    /// <summary>The current step itself is on screen (not only a separate hand).</summary>
    public bool isStepShowing => shownStep != null && ReferenceEquals(shownStep, step);

    /// <summary>What a hand waits for the player to tap: a Click step's button, or a separate hand's.</summary>
    public GameObject? forcedTarget =>
        isStepShowing && step!.type == TutorialStepType.Click && step.goForHand is { IsAlive: true } target ? target : separateHandTarget;

    /// <summary>Whether the popup holds what a hand waits for: closing it would leave the hand pointing at nothing.</summary>
    public bool holds(Popup popup) => forcedTarget is { } target && target.Transform.IsChildOf(popup.Transform);

    static TutorialController() => ProcessState.Register(() =>
    {
        instance = null;
        currentStep = -1;
        isShowing = false;
    });

    public static bool isFinish => instance == null || currentStep >= instance.steps.Count;

    public static string currentId => isFinish ? "" : instance!.steps[currentStep].id;

    private TutorialStep? step => currentStep >= 0 && currentStep < steps.Count ? steps[currentStep] : null;

    protected override void OnCreate()
    {
        if (instance != null && !ReferenceEquals(instance, this) && instance.IsAlive) GameObject.Destroy(instance.GameObject);
        instance = this;
        var saved = readSavedStep();
        DebugLog.Log("TUTORIAL_STEP: " + saved.ToString(CultureInfo.InvariantCulture));
        if (saved < stepBeforeDeleteAll)
        {
            if (Platform.Store.HasKey(StepKey)) saved = TutorialRestart.startOver(saved, steps.Count);
            currentStep = -1;
        }
        if (currentStep == -1)
        {
            currentStep = Math.Min(saved, steps.Count);
            checkTutorial();
        }
    }

    /// <summary>The saved step; one outside the list is read as the finished tutorial, one that is no number as 0, each with a warning.</summary>
    private int readSavedStep()
    {
        var store = Platform.Store;
        if (!store.TryGetInt(StepKey, out var saved))
        {
            if (store.HasKey(StepKey)) DebugLog.LogWarning($"{StepKey} holds {store.Describe(StepKey)}, not a step of the tutorial; it is read as 0");
            return 0;
        }
        if (saved >= 0 && saved <= steps.Count) return saved;
        // 111 is what the developer key once wrote for "finished": it is not a fault.
        if (saved != 111) DebugLog.LogWarning($"{StepKey} holds {saved.ToString(CultureInfo.InvariantCulture)}, not a step of the tutorial; it is taken as finished");
        return steps.Count;
    }

    protected override void OnUpdate()
    {
        if (DevMode.enabled && Keyboard.WentDown(Key.Y)) skipAll();
        if (Actions.LastDevice != promptDevice) retellPrompt();
    }

    // The device the shown step's words were written for.
    private InputDevice promptDevice = InputDevice.Pointer;

    /// <summary>The player changed device: the step on screen names the taps or the keys anew.</summary>
    private void retellPrompt()
    {
        promptDevice = Actions.LastDevice;
        if (!isStepShowing || step is not { } s || s.type == TutorialStepType.Popup) return;
        var text = s.descFor(promptDevice);
        if (s.type == TutorialStepType.Click) showOverlayText(text);
        else if (descInfoText != null) descInfoText.Value = text;
    }

    // After everything that may have opened a popup or changed the screen this frame.
    protected override void OnLateUpdate() => updateOverlay();
}
