using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tweens;

/// <summary>
/// Starts, advances and kills tweens. Tweens run on real time; one made during a frame starts
/// counting from the next frame. A tween whose target is destroyed is dropped silently.
/// </summary>
public static class TweenRunner
{
    private static readonly List<Tween> active = new();
    private static Tween[] buffer = new Tween[64];
    private static readonly Stack<List<Tween>> killLists = new();

    static TweenRunner() => ProcessState.Register(Reset);

    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static int Count => active.Count;

    public static Tween Move(Transform t, Vector3 to, float duration) => Add(new Tween(t, TweenProperty.Position, to, duration));

    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Add(new Tween(t, TweenProperty.LocalPosition, to, duration));

    public static Tween AnchorPos(RectTransform t, Vector2 to, float duration) => Add(new Tween(t, TweenProperty.AnchoredPosition, new Vector3(to, 0), duration));

    public static Tween AnchorPosY(RectTransform t, float to, float duration) => Add(new Tween(t, TweenProperty.AnchoredY, new Vector3(to, 0, 0), duration));

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    public static Tween Scale(Transform t, Vector3 to, float duration) => Add(new Tween(t, TweenProperty.Scale, to, duration));

    public static Tween LocalRotate(Transform t, Vector3 euler, float duration, bool shortestPath = true) =>
        Add(new Tween(t, TweenProperty.LocalEuler, euler, duration) { ShortestRotation = shortestPath });

    public static Tween LocalJump(Transform t, Vector3 to, float jumpPower, int jumps, float duration) =>
        Add(new Tween(t, TweenProperty.LocalJump, to, duration) { JumpPower = jumpPower, JumpCount = Math.Max(1, jumps) });

    public static Tween Fade(Graphic g, float to, float duration) =>
        Add(new Tween(g, g is Text ? TweenProperty.TextAlpha : TweenProperty.ImageAlpha, new Vector3(to, 0, 0), duration));

    public static Tween Fill(Image image, float to, float duration) => Add(new Tween(image, TweenProperty.FillAmount, new Vector3(to, 0, 0), duration));

    public static Tween SliderValue(Slider slider, float to, float duration) => Add(new Tween(slider, TweenProperty.SliderValue, new Vector3(to, 0, 0), duration));

    /// <summary>Animates a plain number; <paramref name="target"/> is what <see cref="Kill"/> finds it by.</summary>
    public static Tween Value(object target, float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(target, TweenProperty.Value, new Vector3(to, 0, 0), duration).WithValue(from, setter));

    /// <summary>Ends every tween of a target; with <paramref name="complete"/> they jump to their end and call back.</summary>
    public static int Kill(object target, bool complete = false)
    {
        // Only the tweens running now end: a completion that starts the next tween of the same
        // target (a pulse that restarts itself) must not be killed by this call, or it never stops.
        // Lists are pooled because a completion may kill again.
        var ended = killLists.Count > 0 ? killLists.Pop() : new List<Tween>();
        try
        {
            foreach (var tween in active)
                if (tween.IsActive && ReferenceEquals(tween.Target, target)) ended.Add(tween);
            if (ended.Count == 0) return 0;
            foreach (var tween in ended) tween.IsActive = false;
            active.RemoveAll(t => !t.IsActive);
            if (complete)
            {
                foreach (var tween in ended)
                {
                    if (!tween.TargetAlive) continue;
                    tween.Complete();
                    tween.Completed?.Invoke();
                }
            }
            return ended.Count;
        }
        finally
        {
            ended.Clear();
            killLists.Push(ended);
        }
    }

    public static void Kill(Tween? tween, bool complete = false)
    {
        if (tween == null || !tween.IsActive) return;
        tween.IsActive = false;
        active.Remove(tween);
        if (complete && tween.TargetAlive)
        {
            tween.Complete();
            tween.Completed?.Invoke();
        }
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in active)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Tweens phase of a frame.</summary>
    public static void Tick(float deltaSeconds)
    {
        var count = active.Count;
        if (count == 0) return;
        if (buffer.Length < count) buffer = new Tween[Math.Max(count, buffer.Length * 2)];
        active.CopyTo(buffer);
        var frame = EngineTime.FrameCount;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var tween = buffer[i];
            if (!tween.IsActive) continue;
            if (!tween.TargetAlive)
            {
                tween.IsActive = false;
                finished = true;
                continue;
            }
            if (tween.CreatedFrame == frame) continue;
            if (!tween.Advance(deltaSeconds)) continue;
            tween.IsActive = false;
            finished = true;
            tween.Completed?.Invoke();
        }
        Array.Clear(buffer, 0, count);
        if (finished) active.RemoveAll(t => !t.IsActive);
    }

    private static Tween Add(Tween tween)
    {
        tween.CreatedFrame = EngineTime.FrameCount;
        active.Add(tween);
        return tween;
    }

    private static void Reset()
    {
        active.Clear();
        DefaultEase = Ease.OutQuad;
    }
}
