using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.Board;
using Homemerge.Game.DevTools;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>
/// The scripted tutorial: shows the current step (a character's dialog, or the pointing hand
/// over a button, a pair to merge or a source), waits for what the step asks, saves progress
/// and moves on. Other code can point the same hand at a single button without a step.
/// </summary>
[ExecutionOrder(-100)]
public sealed class TutorialController : Component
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
    }

    // After everything that may have opened a popup or changed the screen this frame.
    protected override void OnLateUpdate() => updateOverlay();

    /// <summary>
    /// The overlay is up only while the player can see and tap what it waits for. A target off
    /// screen or under a popup would leave a dim screen that takes every tap, so the overlay
    /// waits, and the target sinks back into its own layer under the popup until it shows again.
    /// </summary>
    public void updateOverlay()
    {
        var target = forcedTarget;
        var up = target != null && isReachable(target);
        if (tutorialOverlay != null && tutorialOverlay.ActiveSelf != up)
        {
            if (up) placeOverlayText(target!);
            tutorialOverlay.SetActive(up);
        }
        if (target != null) raise(target, up);
        foreach (var button in alwaysReachable)
        {
            if (!button.IsAlive || ReferenceEquals(button, target)) continue;
            var lift = up && isReachable(button);
            if (lift && !lifted.ContainsKey(button)) liftLayer(button);
            else if (!lift && lifted.ContainsKey(button)) dropLayer(button);
        }
    }

    /// <summary>Seen and tappable: shown, in a screen that is shown, and under no open popup but its own.</summary>
    public bool isReachable(GameObject target)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return false;
        Popup? own = null;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var window = t.GameObject.GetComponent<Popup>();
            if (window == null) continue;
            if (UIController.screens.TryGetValue(window.GameObject.Name, out var screen) && ReferenceEquals(screen, window))
            {
                if (window.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
            }
            else if (window.isClosing) return false;
            else own ??= window;
        }
        foreach (var popup in UIController.popups.Values)
        {
            if (!popup.IsAlive || ReferenceEquals(popup, own) || popup.isClosing || !popup.GameObject.ActiveInHierarchy) continue;
            if (own == null || popup.Transform.SiblingIndex > own.Transform.SiblingIndex) return false;
        }
        return true;
    }

    /// <summary>A lifted target draws above the overlay while the overlay is up, and in its own place otherwise.</summary>
    private void raise(GameObject target, bool up)
    {
        if (!lifted.TryGetValue(target, out var was) || !was.Canvas.IsAlive) return;
        var canvas = was.Canvas;
        var sorting = up || (!was.Added && was.Override);
        var order = up ? HandSortingOrder : was.Order;
        if (canvas.OverrideSorting != sorting) canvas.OverrideSorting = sorting;
        if (canvas.SortingOrder != order) canvas.SortingOrder = order;
    }

    /// <summary>Gives the target a layer above the overlay that takes its own taps, remembering how its canvas was.</summary>
    private void liftLayer(GameObject target)
    {
        if (!lifted.TryGetValue(target, out var was))
        {
            var own = target.GetComponent<Canvas>();
            was = own != null
                ? (own, false, own.OverrideSorting, own.SortingOrder, own.HitTesting)
                : (target.AddComponent<Canvas>(), true, false, 0, true);
            lifted[target] = was;
        }
        was.Canvas.OverrideSorting = true;
        was.Canvas.SortingOrder = HandSortingOrder;
        was.Canvas.HitTesting = true;
    }

    public void checkTutorial()
    {
        if (isFinish)
        {
            DebugLog.Log("..........");
            SaveController.save(StepKey, currentStep);
            return;
        }
        var s = steps[currentStep];
        DebugLog.Log("[TUTORIAL CONTROLLER] CurrentStep " + currentStep.ToString(CultureInfo.InvariantCulture) + " " + s.id);
        if (s.autoCheck) StartRoutine(show(s.delayBefore));
    }

    public void showTutorial(float secWait) => StartRoutine(show(secWait));

    private IEnumerator<Wait> show(float secWait)
    {
        var s = step;
        if (s == null) yield break;
        DebugLog.Log("showTutorial " + currentStep.ToString(CultureInfo.InvariantCulture) + " " + s.id + " delay: " + secWait.ToString(CultureInfo.InvariantCulture));
        yield return Wait.Seconds(secWait);
        // The step may have been completed or skipped meanwhile.
        if (!ReferenceEquals(s, step)) yield break;
        // A separate hand gives way to the step, which would otherwise wait for ever.
        if (separateTarget != null) removeSeparateHand();
        if (isShowing) yield break;
        DebugLog.Log("showTutorial end");
        foreach (var action in s.eventsOnShow) action();
        if (redirected)
        {
            redirected = false;
            checkTutorial();
            yield break;
        }
        switch (s.type)
        {
            case TutorialStepType.Popup:
                showDialog(s);
                break;
            case TutorialStepType.Click:
                showClick(s);
                break;
            case TutorialStepType.Merge:
                if (!showMerge(s)) yield break;
                break;
            case TutorialStepType.ClickSource:
                if (!showSource(s)) yield break;
                break;
        }
        if (descInfoText != null) descInfoText.Value = s.shownDesc;
        showInfoPanel(s.type is TutorialStepType.Merge or TutorialStepType.ClickSource && isShowing);
        if (isStepShowing) DebugLog.Log(trace(s));
    }

    /// <summary>"tutorial step 5 MergeTools Merge at 412,980 to 690,980": where the hand points, in screen pixels from the top left.</summary>
    private string trace(TutorialStep s)
    {
        var line = "tutorial step " + currentStep.ToString(CultureInfo.InvariantCulture) + " " + s.id + " " + s.type;
        if (s.type == TutorialStepType.Popup) return line;
        var from = s.type == TutorialStepType.Merge ? FieldController.hintChip1?.GameObject : s.goForHand;
        if (from != null) line += " at " + pixelOf(from);
        if (s.type == TutorialStepType.Merge && FieldController.hintChip2 != null) line += " to " + pixelOf(FieldController.hintChip2.GameObject);
        return line;
    }

    private static string pixelOf(GameObject go)
    {
        var v = UiTree.ToViewport(UiTree.CentreOf(go));
        var screen = Platform.ScreenSize;
        return ((int)MathF.Round(v.X * screen.X)).ToString(CultureInfo.InvariantCulture) + "," + ((int)MathF.Round((1 - v.Y) * screen.Y)).ToString(CultureInfo.InvariantCulture);
    }

    private void showDialog(TutorialStep s)
    {
        if (tutorialPopup != null && !tutorialPopup.GameObject.ActiveSelf) tutorialPopup.showPopup();
        if (nameText != null) nameText.Value = s.name;
        if (popupDescText != null)
        {
            var text = popupDescText;
            var t = text.Transform;
            TweenRunner.Kill(t);
            TweenRunner.Kill(text);
            TweenRunner.Scale(t, 0.8f, 0.1f).Recycled();
            TweenRunner.Fade(text, 0f, 0.1f).OnComplete(() =>
            {
                text.Value = s.shownDesc;
                TweenRunner.Scale(t, 1f, 0.1f).Recycled();
                TweenRunner.Fade(text, 1f, 0.1f).Recycled();
            }).Recycled();
        }
        if (charactersImages != null) Tools.enableGO(charactersImages, (int)s.characterImage);
        isShowing = true;
        shownStep = s;
    }

    private void showClick(TutorialStep s)
    {
        if (s.id == TaskClickId)
        {
            var first = TasksController.instance?.tasks.FirstOrDefault();
            s.buttonForClick = first?.furniture?.taskGO?.GetComponentInChildren<Button>(includeInactive: true);
        }
        if (s.buttonForClick == null)
        {
            DebugLog.Log("Cant find button for click in step: " + currentStep.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // A separate hand holds the overlay up: it steps aside, or this step could never show.
        if (separateTarget != null) removeSeparateHand();
        if (forcedTarget != null)
        {
            DebugLog.Log("Tutorial hand already active: " + currentStep.ToString(CultureInfo.InvariantCulture));
            return;
        }
        DebugLog.Log("Instantiate hand " + currentStep.ToString(CultureInfo.InvariantCulture) + " " + (SceneManager.ActiveScene?.Name ?? ""));
        s.goForHand = s.buttonForClick.GameObject;
        showOverlayText(s.shownDesc);
        instantiateHand();
        shownStep = s;
        animClickHand();
        updateOverlay();
    }

    /// <summary>Distance of the text's tag from the screen's edge, in canvas units.</summary>
    public const float OverlayTextInset = 260f;

    /// <summary>The words stand at the edge away from the target, so they cover neither it nor the window it is in.</summary>
    private void placeOverlayText(GameObject target)
    {
        if (overlayText?.Transform.Parent is not RectTransform tag || tutorialOverlay?.Transform is not RectTransform screen) return;
        var (min, max) = screen.WorldRect();
        var high = UiTree.CentreOf(target).Y > (min.Y + max.Y) / 2;
        var anchor = new Vector2(0.5f, high ? 0f : 1f);
        tag.Place(anchor, tag.SizeDelta, new Vector2(0, high ? OverlayTextInset : -OverlayTextInset));
    }

    /// <summary>A forced tap always says in words what to do, not only with the hand.</summary>
    private void showOverlayText(string hint)
    {
        if (overlayText == null) return;
        overlayText.Value = hint;
        overlayText.Transform.Parent!.GameObject.SetActive(hint.Length > 0);
    }

    private bool showMerge(TutorialStep s)
    {
        if (FieldController.hintChip1 is not { IsAlive: true } || FieldController.hintChip2 is not { IsAlive: true })
        {
            // Nothing on the board can merge now: the step would wait for ever, so it passes.
            DebugLog.LogWarning("tutorial step " + s.id + " has no pair to merge; it is skipped");
            completeStep();
            return false;
        }
        s.goForHand = FieldController.hintChip1.Transform.Parent?.GameObject;
        instantiateHand();
        shownStep = s;
        animMergeHand();
        return true;
    }

    private bool showSource(TutorialStep s)
    {
        DebugLog.Log("Instantiate source click hand " + currentStep.ToString(CultureInfo.InvariantCulture));
        var source = ItemsController.chips.FirstOrDefault(c => c.item.isSource && c.trash == 0 && c.inField);
        if (source == null)
        {
            DebugLog.LogWarning("tutorial step " + s.id + " finds no source on the board; it is skipped");
            completeStep();
            return false;
        }
        s.goForHand = source.GameObject;
        instantiateHand();
        shownStep = s;
        animClickHand();
        return true;
    }

    /// <summary>Moves the tutorial to another step (a scene action of the step being shown); the shown step is not completed.</summary>
    public void jumpTo(string id)
    {
        var index = steps.FindIndex(x => x.id == id);
        if (index < 0) return;
        currentStep = index;
        redirected = true;
    }

    public void stepComplete(TutorialStepType type)
    {
        if (!isShowing || !isStepShowing || step is not { } s || s.type != type) return;
        hideTutorial();
    }

    public void hideTutorial()
    {
        DebugLog.Log("hideTutorial " + currentStep.ToString(CultureInfo.InvariantCulture) + " isShowing " + isShowing);
        if (!isShowing || !isStepShowing || step is not { } s) return;
        shownStep = null;
        if (s.type != TutorialStepType.Popup)
        {
            hideArrow();
            tutorialOverlay?.SetActive(false);
        }
        else
        {
            var next = currentStep + 1 < steps.Count ? steps[currentStep + 1] : null;
            if (next is not { type: TutorialStepType.Popup }) tutorialPopup?.hidePopup();
        }
        s.buttonForClick?.RemoveListener(hideTutorial);
        if (s.goForHand != null && s.goForHand.IsAlive) dropLayer(s.goForHand);
        showInfoPanel(false);
        completeStep();
        isShowing = false;
        updateOverlay();
    }

    public void completeStep()
    {
        var s = steps[currentStep];
        DebugLog.Log("completeStep " + currentStep.ToString(CultureInfo.InvariantCulture) + " " + s.id);
        if (s.isSave) SaveController.save(StepKey, currentStep + s.plusStepForSave + 1);
        AnalyticsController.sendEvent("Tutorial", new Dictionary<string, string>
        {
            ["Step"] = currentStep.ToString(CultureInfo.InvariantCulture) + "_" + s.id,
        });
        currentStep++;
        if (currentStep + s.plusStepForSave >= steps.Count) SaveController.save(FinishKey, 1);
        // A step completed while being shown clears the flag after this; the next one is not shown before then.
        isShowing = false;
        checkTutorial();
    }

    public void instantiateHand(GameObject? goForHand = null, Button? buttonForClick = null, Action? action = null)
    {
        var s = step;
        goForHand ??= s?.goForHand;
        buttonForClick ??= s?.buttonForClick;
        action ??= hideTutorial;
        if (goForHand == null || tutorialHandTemplate == null) return;
        var hand = GameObject.Instantiate(tutorialHandTemplate, goForHand.Transform);
        hand.Name = HandName;
        hand.SetActive(true);
        tutorialArrowGO = hand;
        buttonForClick?.AddListener(action);
        liftLayer(goForHand);
        isShowing = true;
    }

    /// <summary>Points a hand at a single button until it is tapped, with <paramref name="hint"/> over the dimmed screen; it completes no step.</summary>
    public void instantiateHandSeparately(GameObject goForHand, Button? buttonForClick, string hint = "")
    {
        if (goForHand.Transform.Find(HandName) != null) return;
        // Not over a step on screen: the step's own hand and overlay would be taken away with it.
        if (isStepShowing) return;
        // One separate hand at a time: a new one takes over from one whose button is out of
        // sight (the star's hand, once its tap opened the level popup over it).
        if (separateHandTarget is { } older)
        {
            if (isReachable(older)) return;
            removeSeparateHand();
        }
        Action? remove = null;
        remove = () =>
        {
            buttonForClick?.RemoveListener(remove!);
            if (goForHand.Transform.Find(HandName) == null) return;
            removeSeparateHand();
        };
        instantiateHand(goForHand, buttonForClick, remove);
        separateTarget = goForHand;
        showOverlayText(hint);
        animClickHand();
        // Up now if the button shows; otherwise when it does.
        updateOverlay();
    }

    private void removeSeparateHand()
    {
        var target = separateTarget;
        separateTarget = null;
        if (target is { IsAlive: true })
        {
            var hand = target.Transform.Find(HandName);
            if (hand != null) GameObject.Destroy(hand.GameObject);
            dropLayer(target);
        }
        isShowing = false;
        updateOverlay();
    }

    public void animClickHand()
    {
        var hand = tutorialArrowGO;
        if (hand == null || !hand.IsAlive) return;
        var t = hand.Transform;
        TweenRunner.Kill(t);
        hand.SetActive(true);
        TweenRunner.Scale(t, 0.8f, 1.5f).SetDelay(0.5f).Recycled();
        TweenRunner.Scale(t, 1f, 0.3f).SetDelay(2f).OnComplete(() =>
        {
            if (ReferenceEquals(tutorialArrowGO, hand) && hand.IsAlive && hand.ActiveSelf) animClickHand();
        }).Recycled();
    }

    public void animMergeHand()
    {
        var hand = tutorialArrowGO;
        if (hand == null || !hand.IsAlive || step?.goForHand is not { IsAlive: true } from || FieldController.hintChip2 is not { IsAlive: true } to) return;
        var t = hand.Transform;
        TweenRunner.Kill(t);
        t.Position = from.Transform.Position;
        TweenRunner.Scale(t, 0.8f, 0.3f).Recycled();
        TweenRunner.Move(t, to.Transform.Position, 1f).SetDelay(0.3f).Recycled();
        TweenRunner.Scale(t, 1f, 0.3f).SetDelay(1.3f).OnComplete(() =>
        {
            if (!ReferenceEquals(tutorialArrowGO, hand) || !hand.IsAlive) return;
            hand.SetActive(false);
            TweenRunner.Scale(t, 1f, 0.6f).OnComplete(() =>
            {
                if (!ReferenceEquals(tutorialArrowGO, hand) || !hand.IsAlive || !isShowing) return;
                hand.SetActive(true);
                animMergeHand();
            }).Recycled();
        }).Recycled();
    }

    public void hideHand()
    {
        if (!isShowing || tutorialArrowGO is not { IsAlive: true } hand) return;
        TweenRunner.Kill(hand.Transform);
        hand.SetActive(false);
    }

    /// <summary>Back after a drag: each kind of step resumes its own motion; nothing resumes once the tutorial is over.</summary>
    public void resumeHand()
    {
        if (!isShowing || isFinish || tutorialArrowGO is not { IsAlive: true } hand) return;
        hand.SetActive(true);
        if (step?.type == TutorialStepType.Merge)
        {
            // The pair may have changed with the drag: follow the new one, or wait for one.
            var cell = FieldController.hintChip1?.Transform.Parent?.GameObject;
            if (cell == null)
            {
                hand.SetActive(false);
                return;
            }
            if (!ReferenceEquals(cell, step.goForHand)) moveMergeHand(cell);
            animMergeHand();
        }
        else
        {
            animClickHand();
        }
    }

    private void moveMergeHand(GameObject cell)
    {
        var s = step!;
        if (s.goForHand != null && s.goForHand.IsAlive) dropLayer(s.goForHand);
        if (tutorialArrowGO is { IsAlive: true } old) GameObject.Destroy(old);
        s.goForHand = cell;
        instantiateHand();
    }

    /// <summary>After a screen change: the overlay and the lifted target follow what is now shown.</summary>
    public void handCanvasEnable() => updateOverlay();

    private void hideArrow()
    {
        if (tutorialArrowGO is not { IsAlive: true } hand) return;
        TweenRunner.Kill(hand.Transform);
        hand.SetActive(false);
    }

    /// <summary>Puts a lifted target back in its own layer: an added canvas goes, a canvas of its own gets its settings back.</summary>
    private void dropLayer(GameObject target)
    {
        if (!lifted.Remove(target, out var was) || !was.Canvas.IsAlive) return;
        if (was.Added)
        {
            target.DestroyComponent(was.Canvas);
            return;
        }
        was.Canvas.OverrideSorting = was.Override;
        was.Canvas.SortingOrder = was.Order;
        was.Canvas.HitTesting = was.Hits;
    }

    private void showInfoPanel(bool shown)
    {
        if (infoPanel == null) return;
        infoPanel.SetActive(shown);
        itemPanel?.SetActive(!shown);
    }

    /// <summary>Ends the tutorial at once (developer key): the saved step is the number of steps, and the scene starts again.</summary>
    public void skipAll()
    {
        shownStep = null;
        currentStep = steps.Count;
        Platform.Store.SetInt(StepKey, steps.Count);
        isShowing = false;
        App.GameApp.reloadMain();
    }
}
