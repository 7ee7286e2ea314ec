/*
 * On every activation OnEnable starts the animate routine, which ends the tweens left from the
 * previous activation and makes one looping tween for each entry of anims that start accepts. The
 * pose the element returns to is recorded once, before the first tweens, and stays the reference
 * for all later activations. The list in running ties the two ends together: animate fills it, and
 * stopRunning kills what it holds and puts the recorded pose back.
 */
using System.Numerics;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// Endless decorative motions of an interface element (pulse, fade, spin, bob, slide, fill,
/// rock), all started together each time the element becomes active.
/// </summary>
public sealed class Anim : Component
{
    public float startDelay;
    /// <summary>
    /// Length of one pass of a loop; the two spinning kinds take twice this.
    /// </summary>
    public float duration = 1f;
    public Image? image;
    public List<AnimSettings> anims = new();
    private Vector3 startLocalPosition;
    // What the element looked like before its first motion: a restart begins from there, not
    // from wherever the last run was interrupted.
    private Vector3 restScale, restEuler;
    private float restAlpha;
    private bool recorded;
    private readonly List<Tween> running = new();

    protected override void OnStart() => record();

    protected override void OnEnable() => StartRoutine(animate());

    /// <summary>
    /// Called from both OnStart and animate, so whichever comes first records. Later calls must
    /// change nothing: the element may be mid-motion, and a displaced pose would become its rest.
    /// </summary>
    private void record()
    {
        if (recorded) return;
        recorded = true;
        startLocalPosition = Transform.LocalPosition;
        restScale = Transform.LocalScale;
        restEuler = Transform.LocalEulerAngles;
        restAlpha = image?.Color.A ?? 1f;
    }

    public IEnumerator<Wait> animate()
    {
        yield return Wait.Seconds(0);
        record();
        // One set of motions per element: the set of an earlier activation ends here.
        stopRunning();
        // Checked after stopRunning, so with reduced motion the element stands at rest instead of
        // where its last run left it.
        if (PlayerSettings.reduceMotion) yield break;
        foreach (var a in anims)
            if (start(a) is { } tween) running.Add(tween);
    }

    /// <summary>The motion's tween; none for a kind that needs an image the element lacks.</summary>
    private Tween? start(AnimSettings a)
    {
        var t = Transform;
        Tween tween;
        switch (a.animType)
        {
            case AnimType.Size:
                tween = TweenRunner.Scale(t, a.endValue, duration).SetLoops(-1, LoopType.Restart);
                break;
            case AnimType.Alpha:
                if (image == null) return null;
                tween = TweenRunner.Fade(image, a.endValue, duration).SetLoops(-1, LoopType.Restart);
                break;
            case AnimType.Rotate:
                // X and Z head for 0 here, while RotateZ keeps the element's own X and Y.
                tween = TweenRunner.LocalRotate(t, new Vector3(0, -719.9f, 0), 2 * duration).SetLoops(-1, LoopType.Restart);
                break;
            case AnimType.RotateZ:
            {
                var e = t.LocalEulerAngles;
                tween = TweenRunner.LocalRotate(t, new Vector3(e.X, e.Y, -719.9f), 2 * duration).SetLoops(-1, LoopType.Restart);
                break;
            }
            case AnimType.UpDown:
                reset();
                // endValue is an offset, not a position: from a start Y of 100, 20 moves it to 120
                // and back.
                tween = TweenRunner.LocalMove(t, startLocalPosition + new Vector3(0, a.endValue, 0), duration).SetLoops(-1, LoopType.Yoyo);
                break;
            case AnimType.ToRight:
                reset();
                tween = TweenRunner.LocalMove(t, startLocalPosition + new Vector3(a.endValue, 0, 0), duration).SetLoops(-1, LoopType.Restart);
                break;
            case AnimType.LeftRight:
                reset();
                tween = TweenRunner.LocalMove(t, startLocalPosition + new Vector3(a.endValue, 0, 0), duration).SetLoops(-1, LoopType.Yoyo);
                break;
            case AnimType.ToDown:
                reset();
                // Same offset as UpDown, so the sign of endValue sets the direction; each loop
                // jumps back to the start.
                tween = TweenRunner.LocalMove(t, startLocalPosition + new Vector3(0, a.endValue, 0), duration).SetLoops(-1, LoopType.Restart);
                break;
            case AnimType.Fill:
                if (image == null) return null;
                TweenRunner.Kill(image, complete: true);
                // The fill is not part of the recorded pose, so it is emptied here.
                image.FillAmount = 0;
                tween = TweenRunner.Fill(image, a.endValue, duration).SetLoops(-1, LoopType.Restart);
                break;
            case AnimType.Shake:
            {
                var e = t.LocalEulerAngles;
                // Starts at one extreme so that Yoyo swings across zero: an endValue of 5 rocks Z
                // between -5 and 5, whatever Z was before.
                t.LocalEulerAngles = new Vector3(e.X, e.Y, -a.endValue);
                tween = TweenRunner.LocalRotate(t, new Vector3(e.X, e.Y, a.endValue), duration).SetLoops(-1, LoopType.Yoyo);
                break;
            }
            default:
                return null;
        }
        return tween.SetDelay(startDelay).SetEase(a.animEase);
    }

    private void reset()
    {
        // The kill comes before the position is set, since completing a tween may itself move the
        // element.
        TweenRunner.Kill(Transform, complete: true);
        Transform.LocalPosition = startLocalPosition;
    }

    private void stopRunning()
    {
        // On the first activation nothing has run, so the pose is left alone.
        if (running.Count == 0) return;
        foreach (var tween in running) TweenRunner.Kill(tween);
        running.Clear();
        Transform.LocalPosition = startLocalPosition;
        Transform.LocalScale = restScale;
        Transform.LocalEulerAngles = restEuler;
        if (image != null) image.Color = image.Color.WithAlpha(restAlpha);
    }
}
