using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;

namespace Homemerge.Game.Tutorial;

/// <summary>The pointing hand: put over a step's target or a single button, its motion, and taking it away.</summary>
public sealed partial class TutorialController
{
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

    private void hideArrow()
    {
        if (tutorialArrowGO is not { IsAlive: true } hand) return;
        TweenRunner.Kill(hand.Transform);
        hand.SetActive(false);
    }
}
