/*
 * Runs the tutorial one step at a time from the shared currentStep index. checkTutorial starts the
 * show routine for a step with autoCheck set; other steps wait for a showTutorial call. After its
 * delay, show runs the step's actions and hands over to the method for its type, which puts up the
 * dialog or the hand and sets shownStep. A button tap or a matching stepComplete then leads to
 * hideTutorial, which clears the display and calls completeStep. That saves, advances the index
 * and calls checkTutorial again, closing the loop.
 */
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>The step machine: shows the current step, waits for what it asks, saves and moves on.</summary>
public sealed partial class TutorialController
{
    public void checkTutorial()
    {
        if (isFinish)
        {
            DebugLog.Log("..........");
            // Reached from completeStep after the last step, this stores the final index even when
            // that step had isSave off.
            SaveController.save(StepKey, currentStep);
            return;
        }
        // Indexing is valid only while currentStep is below steps.Count, so isFinish has to be
        // checked first.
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
        // Two routines can wait for the same step, for example after a second showTutorial call;
        // the first to get here shows it and the other ends.
        if (isShowing) yield break;
        DebugLog.Log("showTutorial end");
        // The actions run before the target is looked up, so they can still change what the step
        // will point at or jump to another step.
        foreach (var action in s.eventsOnShow) action();
        if (redirected)
        {
            // Cleared before checkTutorial, or the routine of the step jumped to would turn away
            // as well.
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
                // False means completeStep has already moved the tutorial on, so going further
                // would write the passed step's text into the info panel.
                if (!showMerge(s)) yield break;
                break;
            case TutorialStepType.ClickSource:
                if (!showSource(s)) yield break;
                break;
        }
        if (descInfoText != null) descInfoText.Value = s.descFor(Engine.Input.Actions.LastDevice);
        promptDevice = Engine.Input.Actions.LastDevice;
        // isShowing is tested too because instantiateHand returns without setting it when there is
        // no target or no hand template.
        showInfoPanel(s.type is TutorialStepType.Merge or TutorialStepType.ClickSource && isShowing);
        if (isStepShowing && Trace.IsOn(TraceTopic)) Trace.Emit(TraceTopic, trace(s));
    }

    /// <summary>The trace topic (HOMEMERGE_TRACE=tutorial) of each step shown.</summary>
    public const string TraceTopic = "tutorial";

    /// <summary>"step 5 MergeTools Merge at 412,980 to 690,980": where the hand points.</summary>
    private string trace(TutorialStep s)
    {
        var line = "step " + currentStep.ToString(CultureInfo.InvariantCulture) + " " + s.id + " " + s.type;
        if (s.type == TutorialStepType.Popup) return line;
        // A merge step's goForHand is the cell, so the trace takes the chip itself.
        var from = s.type == TutorialStepType.Merge ? FieldController.hintChip1?.GameObject : s.goForHand;
        if (from != null) line += " at " + pixelOf(from);
        if (s.type == TutorialStepType.Merge && FieldController.hintChip2 != null) line += " to " + pixelOf(FieldController.hintChip2.GameObject);
        return line;
    }

    /// <summary>Where an object shows, in screen pixels: a furniture's bubble lies in a root canvas of its own, in other units in landscape.</summary>
    private static string pixelOf(GameObject obj) =>
        obj.Transform is RectTransform rt && UiTree.PrimaryCanvas?.Transform is RectTransform main
            ? Trace.Pixel(TutorialFocus.inRoot(rt, main).Centre)
            : Trace.PixelOf(obj);

    private void showDialog(TutorialStep s)
    {
        if (tutorialPopup != null && !tutorialPopup.GameObject.ActiveSelf) tutorialPopup.showPopup();
        placeDialogCard();
        if (nameText != null) nameText.Value = s.name;
        if (popupDescText != null)
        {
            // Scale tweens run on the transform and fades on the text, so both are killed before
            // new ones start. The words change only when the fade out ends, after 0.1 seconds, and
            // then fade back in.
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
        // No hand is made for a dialog, so the flag that instantiateHand sets for other steps is
        // set here.
        isShowing = true;
        shownStep = s;
    }

    private void showClick(TutorialStep s)
    {
        if (s.id == TaskClickId)
        {
            // This button belongs to whichever task is first at the moment of showing, so it is
            // looked up each time.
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
        // Called without arguments, instantiateHand reads the target and button from the current
        // step and makes a tap call hideTutorial, so both must be set before it.
        s.goForHand = s.buttonForClick.GameObject;
        // The words go in before updateOverlay, which finds their place as it switches the overlay
        // on.
        showOverlayText(s.descFor(Engine.Input.Actions.LastDevice));
        instantiateHand();
        shownStep = s;
        animClickHand();
        updateOverlay();
    }

    private bool showMerge(TutorialStep s)
    {
        if (FieldController.hintChip1 is not { IsAlive: true } || FieldController.hintChip2 is not { IsAlive: true })
        {
            // Nothing on the board can merge now: the step would wait for ever, so it passes.
            DebugLog.LogWarning("tutorial step " + s.id + " has no pair to merge; it is skipped");
            // Calls completeStep directly, because hideTutorial does nothing for a step that is
            // not showing.
            completeStep();
            return false;
        }
        // The hand hangs on the chip's cell; resumeHand later compares this cell with the hinted
        // chip's to see whether the pair has changed.
        s.goForHand = FieldController.hintChip1.Transform.Parent?.GameObject;
        instantiateHand();
        shownStep = s;
        animMergeHand();
        return true;
    }

    private bool showSource(TutorialStep s)
    {
        DebugLog.Log("Instantiate source click hand " + currentStep.ToString(CultureInfo.InvariantCulture));
        // Takes the first source in list order that is on the field with a trash value of 0.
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
        // An unknown id changes nothing. Otherwise show sees the flag once all the step's actions
        // have run, so the last of several jumps wins.
        var index = steps.FindIndex(x => x.id == id);
        if (index < 0) return;
        currentStep = index;
        redirected = true;
    }

    /// <summary>
    /// Reports something the player did; it counts only if the step on show asks for that type. A
    /// merge made during a ClickSource step is ignored.
    /// </summary>
    public void stepComplete(TutorialStepType type)
    {
        if (!isShowing || !isStepShowing || step is not { } s || s.type != type) return;
        hideTutorial();
    }

    public void hideTutorial()
    {
        DebugLog.Log("hideTutorial " + currentStep.ToString(CultureInfo.InvariantCulture) + " isShowing " + isShowing);
        if (!isShowing || !isStepShowing || step is not { } s) return;
        // The step stays in s, since completeStep moves currentStep on before this method ends.
        shownStep = null;
        if (s.type != TutorialStepType.Popup)
        {
            hideArrow();
            tutorialOverlay?.SetActive(false);
        }
        else
        {
            // Between two dialog steps the popup stays open and showDialog only swaps its words.
            // With no next step, next is null and the popup closes.
            var next = currentStep + 1 < steps.Count ? steps[currentStep + 1] : null;
            if (next is not { type: TutorialStepType.Popup }) tutorialPopup?.hidePopup();
        }
        // Undoes the listener added by instantiateHand, so later taps on this button no longer
        // reach the tutorial.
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
        // The stored number may run ahead of currentStep: finishing step 4 with plusStepForSave 2
        // stores 7, while play goes on with step 5.
        if (s.isSave) SaveController.save(StepKey, currentStep + s.plusStepForSave + 1);
        AnalyticsController.sendEvent("Tutorial", new Dictionary<string, string>
        {
            ["Step"] = currentStep.ToString(CultureInfo.InvariantCulture) + "_" + s.id,
        });
        currentStep++;
        // Uses the advanced index: with 12 steps and plusStepForSave 2, finishing step 9 gives 10
        // + 2, so the finish flag is saved while steps 10 and 11 are still to be shown.
        if (currentStep + s.plusStepForSave >= steps.Count) SaveController.save(FinishKey, 1);
        // A step completed while being shown clears the flag after this; the next one is not shown before then.
        isShowing = false;
        checkTutorial();
    }

    /// <summary>
    /// The info panel and the item panel take turns: showing one hides the other.
    /// </summary>
    private void showInfoPanel(bool shown)
    {
        if (infoPanel == null) return;
        infoPanel.SetActive(shown);
        itemPanel?.SetActive(!shown);
    }

    /// <summary>Ends the tutorial at once (developer key): the saved step is the number of steps, and the scene starts again.</summary>
    public void skipAll()
    {
        // The state is set and stored before the reload, and completeStep is not called, so the
        // steps passed over send no analytics events.
        shownStep = null;
        currentStep = steps.Count;
        Platform.Store.SetInt(StepKey, steps.Count);
        isShowing = false;
        App.GameApp.reloadMain();
    }
}
