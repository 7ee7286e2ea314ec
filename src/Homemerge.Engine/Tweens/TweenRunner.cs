using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tweens;

/// <summary>
/// Starts, advances and kills tweens. Tweens run on real time; one made during a frame starts
/// counting from the next frame. A tween whose target is destroyed is dropped silently. Tweens
/// marked <see cref="Tween.Recycled"/> are handed out again after they end instead of new ones.
/// </summary>
public static class TweenRunner
{
    private static readonly List<Tween> active = new();
    private static Tween[] buffer = new Tween[64];
    private static readonly Stack<List<Tween>> killLists = new();

    // Ended tweens marked for reuse wait in `ended` until no Tick or Kill is running (one still
    // walking its list may look at them again), then move to `free`, which Add takes from.
    private const int FreeLimit = 256;
    private static readonly List<Tween> ended = new();
    private static readonly Stack<Tween> free = new();
    private static int depth;

    static TweenRunner() => ProcessState.Register(Reset);

    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static int Count => active.Count;

    public static Tween Move(Transform t, Vector3 to, float duration) => Add(t, TweenProperty.Position, to, duration);

    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Add(t, TweenProperty.LocalPosition, to, duration);

    public static Tween AnchorPos(RectTransform t, Vector2 to, float duration) => Add(t, TweenProperty.AnchoredPosition, new Vector3(to, 0), duration);

    public static Tween AnchorPosY(RectTransform t, float to, float duration) => Add(t, TweenProperty.AnchoredY, new Vector3(to, 0, 0), duration);

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    public static Tween Scale(Transform t, Vector3 to, float duration) => Add(t, TweenProperty.Scale, to, duration);

    public static Tween LocalRotate(Transform t, Vector3 euler, float duration, bool shortestPath = true)
    {
        var tween = Add(t, TweenProperty.LocalEuler, euler, duration);
        tween.ShortestRotation = shortestPath;
        return tween;
    }

    public static Tween LocalJump(Transform t, Vector3 to, float jumpPower, int jumps, float duration)
    {
        var tween = Add(t, TweenProperty.LocalJump, to, duration);
        tween.JumpPower = jumpPower;
        tween.JumpCount = Math.Max(1, jumps);
        return tween;
    }

    public static Tween Fade(Graphic g, float to, float duration) =>
        Add(g, g is Text ? TweenProperty.TextAlpha : TweenProperty.ImageAlpha, new Vector3(to, 0, 0), duration);

    public static Tween Fill(Image image, float to, float duration) => Add(image, TweenProperty.FillAmount, new Vector3(to, 0, 0), duration);

    public static Tween SliderValue(Slider slider, float to, float duration) => Add(slider, TweenProperty.SliderValue, new Vector3(to, 0, 0), duration);

    /// <summary>Animates a plain number; <paramref name="target"/> is what <see cref="Kill"/> finds it by.</summary>
    public static Tween Value(object target, float from, float to, float duration, Action<float> setter) =>
        Add(target, TweenProperty.Value, new Vector3(to, 0, 0), duration).WithValue(from, setter);

    /// <summary>Ended tweens waiting to be handed out again.</summary>
    internal static int FreeCount => free.Count;

    /// <summary>Ends every tween of a target; with <paramref name="complete"/> they jump to their end and call back.</summary>
    public static int Kill(object target, bool complete = false)
    {
        // Only the tweens running now end: a completion that starts the next tween of the same
        // target (a pulse that restarts itself) must not be killed by this call, or it never stops.
        // Lists are pooled because a completion may kill again.
        var killed = killLists.Count > 0 ? killLists.Pop() : new List<Tween>();
        depth++;
        try
        {
            foreach (var tween in active)
                if (tween.IsActive && ReferenceEquals(tween.Target, target)) killed.Add(tween);
            if (killed.Count == 0) return 0;
            foreach (var tween in killed) End(tween);
            active.RemoveAll(t => !t.IsActive);
            if (complete)
            {
                foreach (var tween in killed)
                {
                    if (!tween.TargetAlive) continue;
                    tween.Complete();
                    tween.Completed?.Invoke();
                }
            }
            return killed.Count;
        }
        finally
        {
            killed.Clear();
            killLists.Push(killed);
            Leave();
        }
    }

    /// <summary>
    /// Ends, without completing, every tween whose target is an object, or a component of an
    /// object, in the subtree of <paramref name="root"/>: one pass for a whole subtree.
    /// </summary>
    internal static void KillWithin(GameObject root)
    {
        // Mostly nothing under a copy given back still runs: no need to look through every tween.
        if (active.Count == 0 || !AnyRunningWithin(root)) return;
        depth++;
        try
        {
            var any = false;
            foreach (var tween in active)
            {
                if (!tween.IsActive) continue;
                var obj = tween.TargetObject;
                if (obj == null || !obj.Transform.IsChildOf(root.Transform)) continue;
                End(tween);
                any = true;
            }
            if (any) active.RemoveAll(t => !t.IsActive);
        }
        finally
        {
            Leave();
        }
    }

    private static bool AnyRunningWithin(GameObject obj)
    {
        if (obj.RunningTweens > 0) return true;
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
            if (AnyRunningWithin(children[i].GameObject)) return true;
        return false;
    }

    public static void Kill(Tween? tween, bool complete = false)
    {
        if (tween == null || !tween.IsActive) return;
        depth++;
        try
        {
            End(tween);
            active.Remove(tween);
            if (complete && tween.TargetAlive)
            {
                tween.Complete();
                tween.Completed?.Invoke();
            }
        }
        finally
        {
            Leave();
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
        depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var tween = buffer[i];
                if (!tween.IsActive) continue;
                if (!tween.TargetAlive)
                {
                    End(tween);
                    finished = true;
                    continue;
                }
                if (tween.CreatedFrame == frame) continue;
                if (!tween.Advance(deltaSeconds)) continue;
                End(tween);
                finished = true;
                tween.Completed?.Invoke();
            }
        }
        finally
        {
            Array.Clear(buffer, 0, count);
            // Before anything goes back for reuse: an ended tween must not stay in the list.
            if (finished) active.RemoveAll(t => !t.IsActive);
            Leave();
        }
    }

    private static Tween Add(object target, TweenProperty property, Vector3 to, float duration)
    {
        Tween tween;
        if (free.Count > 0)
        {
            tween = free.Pop();
            tween.Init(target, property, to, duration);
        }
        else tween = new Tween(target, property, to, duration);
        tween.CreatedFrame = EngineTime.FrameCount;
        active.Add(tween);
        if (tween.TargetObject is { } obj) obj.RunningTweens++;
        return tween;
    }

    private static void End(Tween tween)
    {
        tween.IsActive = false;
        if (tween.TargetObject is { } obj) obj.RunningTweens--;
        if (tween.Reusable) ended.Add(tween);
    }

    private static void Leave()
    {
        if (--depth > 0 || ended.Count == 0) return;
        foreach (var tween in ended)
        {
            if (free.Count >= FreeLimit) break;
            tween.Release();
            free.Push(tween);
        }
        ended.Clear();
    }

    private static void Reset()
    {
        foreach (var tween in active)
            if (tween.TargetObject is { } obj) obj.RunningTweens--;
        active.Clear();
        ended.Clear();
        free.Clear();
        DefaultEase = Ease.OutQuad;
    }
}
