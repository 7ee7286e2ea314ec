using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tweens;

/// <summary>
/// One value animation. The start value is taken when the delay is over; settings are
/// chained right after creation (<c>SetDelay</c>, <c>SetEase</c>, <c>SetLoops</c>, <c>OnComplete</c>).
/// </summary>
public sealed class Tween
{
    private Vector3 from;
    private Action<float>? valueSetter;

    // Kept in bytes and bits: thousands of these are made in a session. An ease or loop type
    // outside a byte is no defined one and plays like the default either way.
    private byte property;
    private byte ease;
    private byte loopType;
    private Flags flags;

    [Flags]
    private enum Flags : byte
    {
        Active = 1,
        ShortestRotation = 2,
        Started = 4,
        Reusable = 8,
    }

    internal Tween(object target, TweenProperty property, Vector3 to, float duration) => Init(target, property, to, duration);

    public object Target { get; private set; } = null!;

    public TweenProperty Property => (TweenProperty)property;

    public Vector3 To { get; private set; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease
    {
        get => (Ease)ease;
        private set => ease = (uint)value <= byte.MaxValue ? (byte)value : (byte)Ease.Default;
    }

    /// <summary>Number of plays; -1 is endless.</summary>
    public int Loops { get; private set; }

    public LoopType LoopType
    {
        get => (LoopType)loopType;
        private set => loopType = (uint)value <= byte.MaxValue ? (byte)value : (byte)LoopType.Restart;
    }

    public bool IsActive
    {
        get => Has(Flags.Active);
        internal set => Set(Flags.Active, value);
    }

    internal float JumpPower { get; set; }

    internal int JumpCount { get; set; }

    internal bool ShortestRotation
    {
        get => Has(Flags.ShortestRotation);
        set => Set(Flags.ShortestRotation, value);
    }

    internal long CreatedFrame { get; set; }

    internal double Elapsed { get; set; }

    internal bool Started
    {
        get => Has(Flags.Started);
        private set => Set(Flags.Started, value);
    }

    internal Action? Completed { get; private set; }

    /// <summary>The runner may hand this object out again once it has ended.</summary>
    internal bool Reusable
    {
        get => Has(Flags.Reusable);
        private set => Set(Flags.Reusable, value);
    }

    private bool Has(Flags flag) => (flags & flag) != 0;

    private void Set(Flags flag, bool on) => flags = on ? flags | flag : flags & ~flag;

    /// <summary>
    /// Every field as a new tween has it: a tween taken back for reuse goes through here too, so
    /// nothing of its last run can leak into the next.
    /// </summary>
    internal void Init(object target, TweenProperty property, Vector3 to, float duration)
    {
        from = default;
        valueSetter = null;
        Target = target;
        targetComponent = target as Component;
        targetObject = target as GameObject;
        this.property = (byte)property;
        To = to;
        Duration = Math.Max(0f, duration);
        Delay = 0f;
        Ease = Ease.Default;
        Loops = 1;
        LoopType = LoopType.Restart;
        flags = Flags.Active | Flags.ShortestRotation;
        JumpPower = 0f;
        JumpCount = 1;
        CreatedFrame = 0;
        Elapsed = 0;
        Completed = null;
    }

    /// <summary>Lets go of what it points at while it waits to be reused, so it keeps nothing alive.</summary>
    internal void Release()
    {
        valueSetter = null;
        Completed = null;
        Target = null!;
        targetComponent = null;
        targetObject = null;
    }

    /// <summary>
    /// Lets the runner reuse this object for a later tween once this one has ended (finished,
    /// killed or dropped with its target). Call it last in the chain, and keep no reference to
    /// the tween afterwards: once it ends, the same object may already be someone else's tween.
    /// </summary>
    public Tween Recycled()
    {
        Reusable = true;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        Completed += callback;
        return this;
    }

    internal Tween WithValue(float from, Action<float> setter)
    {
        this.from = new Vector3(from, 0, 0);
        valueSetter = setter;
        Started = true;
        return this;
    }

    // Told apart once, when the tween is made: asked of every tween at every frame.
    private Component? targetComponent;
    private GameObject? targetObject;

    internal bool TargetAlive => targetComponent?.IsAlive ?? targetObject?.IsAlive ?? true;

    /// <summary>The object the target is, or is on; none for a plain value.</summary>
    internal GameObject? TargetObject => targetComponent?.GameObject ?? targetObject;

    /// <summary>
    /// Frame times are rounded as they add up (sixty frames of 1/60 s can fall just short of a
    /// second), so a delay or a play this close to its end counts as ended.
    /// </summary>
    private const double EndTolerance = 1e-5;

    /// <summary>Advances by real seconds; returns true when the tween has finished all loops.</summary>
    internal bool Advance(float dt)
    {
        Elapsed += dt;
        if (Elapsed < Delay - EndTolerance) return false;
        if (!Started)
        {
            Started = true;
            from = Read();
        }
        var playTime = Math.Max(0.0, Elapsed - Delay);
        if (Duration <= 0f)
        {
            Apply(LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f);
            return Loops != -1;
        }
        var played = (int)((playTime + EndTolerance) / Duration);
        if (Loops != -1 && played >= Loops)
        {
            Apply(FinalProgress());
            return true;
        }
        var t = (float)Math.Clamp((playTime - played * (double)Duration) / Duration, 0.0, 1.0);
        if (LoopType == LoopType.Yoyo && played % 2 == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t));
        return false;
    }

    internal void Complete()
    {
        if (!Started)
        {
            Started = true;
            from = Read();
        }
        Apply(FinalProgress());
    }

    private float FinalProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private Vector3 Read()
    {
        switch (Property)
        {
            case TweenProperty.Position: return ((Transform)Target).Position;
            case TweenProperty.LocalPosition:
            case TweenProperty.LocalJump: return ((Transform)Target).LocalPosition;
            case TweenProperty.AnchoredPosition: return new Vector3(((RectTransform)Target).AnchoredPosition, 0);
            case TweenProperty.AnchoredY: return new Vector3(((RectTransform)Target).AnchoredPosition.Y, 0, 0);
            case TweenProperty.Scale: return ((Transform)Target).LocalScale;
            case TweenProperty.LocalEuler: return ((Transform)Target).LocalEulerAngles;
            case TweenProperty.ImageAlpha: return new Vector3(((Graphic)Target).Color.A, 0, 0);
            case TweenProperty.TextAlpha: return new Vector3(((Graphic)Target).Color.A, 0, 0);
            case TweenProperty.FillAmount: return new Vector3(((Image)Target).FillAmount, 0, 0);
            case TweenProperty.SliderValue: return new Vector3(((Slider)Target).Value, 0, 0);
            default: return from;
        }
    }

    private void Apply(float p)
    {
        var v = Vector3.Lerp(from, To, p);
        switch (Property)
        {
            case TweenProperty.Position:
                ((Transform)Target).Position = v;
                break;
            case TweenProperty.LocalPosition:
                ((Transform)Target).LocalPosition = v;
                break;
            case TweenProperty.LocalJump:
            {
                var linear = Vector3.Lerp(from, To, p);
                var phase = p * JumpCount % 1f;
                if (p >= 1f) phase = 0f;
                linear.Y += JumpPower * 4f * phase * (1f - phase);
                ((Transform)Target).LocalPosition = linear;
                break;
            }
            case TweenProperty.AnchoredPosition:
                ((RectTransform)Target).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.AnchoredY:
            {
                var rt = (RectTransform)Target;
                rt.AnchoredPosition = rt.AnchoredPosition with { Y = v.X };
                break;
            }
            case TweenProperty.Scale:
                ((Transform)Target).LocalScale = v;
                break;
            case TweenProperty.LocalEuler:
            {
                var delta = To - from;
                if (ShortestRotation) delta = new Vector3(Shortest(delta.X), Shortest(delta.Y), Shortest(delta.Z));
                ((Transform)Target).LocalEulerAngles = from + delta * p;
                break;
            }
            case TweenProperty.ImageAlpha:
            case TweenProperty.TextAlpha:
            {
                var g = (Graphic)Target;
                g.Color = g.Color.WithAlpha(v.X);
                break;
            }
            case TweenProperty.FillAmount:
                ((Image)Target).FillAmount = v.X;
                break;
            case TweenProperty.SliderValue:
                ((Slider)Target).Value = v.X;
                break;
            case TweenProperty.Value:
                valueSetter?.Invoke(v.X);
                break;
        }
    }

    /// <summary>
    /// A change of more than half a turn goes round the other way, wrapped once: a target of
    /// -719.9 degrees from 0 is a turn of -359.9 (how endless spins are written), not of +0.1.
    /// </summary>
    private static float Shortest(float degrees)
    {
        if (MathF.Abs(degrees) <= 180f) return degrees;
        return degrees < 0 ? 360f + degrees : degrees - 360f;
    }
}
