/*
 * Tests that tweens marked with Recycled are reused by TweenRunner once they end, and that reuse
 * can't be noticed from outside. One test compares the fields of a reused tween with those of a
 * new one by reflection, others go through the ways a tween can end and look for references left
 * behind. The last plays whole scenarios twice, marked and unmarked, and compares a log of
 * callbacks and positions. The runner and the frame loop are static, so tests start from
 * ProcessState.Reset and time moves only when a test runs frames.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Tweens;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other, which the shared static
/// engine state needs.
/// </summary>
[Collection("Engine")]
public sealed class TweenReuseTests
{
    private readonly GameObject obj;
    private readonly GameObject other;
    private readonly GameObject ui;
    private readonly Image image;
    private readonly Text text;
    private readonly Slider slider;
    /// <summary>
    /// Held in a field so that the two Value tweens compared in one test get the same delegate and
    /// their fields compare equal.
    /// </summary>
    private readonly Action<float> setter;
    private float number;

    public TweenReuseTests()
    {
        // Comes before the objects are made, so they belong to the fresh state. The tests count
        // free and running tweens exactly, and leftovers of an earlier test would spoil the
        // counts.
        ProcessState.Reset();
        obj = new GameObject("chip");
        other = new GameObject("other");
        ui = new GameObject("ui", isUi: true);
        image = ui.AddComponent<Image>();
        text = new GameObject("label", ui.Transform, isUi: true).AddComponent<Text>();
        slider = ui.AddComponent<Slider>();
        setter = v => number = v;
    }

    /// <summary>
    /// Runs n frames of dt seconds each, so Frames(10) moves time on by one second.
    /// </summary>
    private static void Frames(int n, double dt = 0.1)
    {
        for (var i = 0; i < n; i++) FrameLoop.RunFrame(dt);
    }

    /// <summary>
    /// Builds one tween of the named kind with fixed arguments. Two calls in a row with the same
    /// kind must give equal settings, since the reuse test compares such a pair.
    /// </summary>
    private Tween Make(string kind) => kind switch
    {
        "Move" => TweenRunner.Move(obj.Transform, new Vector3(1, 2, 3), 0.5f),
        "LocalMove" => TweenRunner.LocalMove(obj.Transform, new Vector3(4, 5, 6), 0.5f),
        "AnchorPos" => TweenRunner.AnchorPos(ui.RectTransform!, new Vector2(7, 8), 0.5f),
        "AnchorPosY" => TweenRunner.AnchorPosY(ui.RectTransform!, 9, 0.5f),
        "Scale" => TweenRunner.Scale(obj.Transform, 2f, 0.5f),
        "LocalRotate" => TweenRunner.LocalRotate(obj.Transform, new Vector3(0, 0, 90), 0.5f),
        "LocalJump" => TweenRunner.LocalJump(obj.Transform, new Vector3(1, 0, 0), 2f, 3, 0.5f),
        "FadeImage" => TweenRunner.Fade(image, 0.5f, 0.5f),
        "FadeText" => TweenRunner.Fade(text, 0.5f, 0.5f),
        "Fill" => TweenRunner.Fill(image, 0.5f, 0.5f),
        "SliderValue" => TweenRunner.SliderValue(slider, 0.5f, 0.5f),
        "Value" => TweenRunner.Value(obj, 1f, 2f, 0.5f, setter),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>A tween with every setting away from its default, marked for reuse.</summary>
    private Tween MakeWorn(string kind) => kind switch
    {
        "jump" => TweenRunner.LocalJump(other.Transform, new Vector3(5, 5, 5), 3f, 4, 0.3f)
            .SetDelay(0.1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).OnComplete(() => { }).Recycled(),
        "value" => TweenRunner.Value(other, 3f, 9f, 0.3f, _ => { })
            .SetDelay(0.2f).SetEase(Ease.InCubic).SetLoops(3).OnComplete(() => { }).OnComplete(() => { }).Recycled(),
        "long turn" => TweenRunner.LocalRotate(other.Transform, new Vector3(0, 0, 300), 0.3f, shortestPath: false)
            .SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => { }).Recycled(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Each name must have a branch in Make, which throws for an unknown one. A new kind of tween
    /// has to be added in both places to be covered.
    /// </summary>
    private static readonly string[] Kinds =
        ["Move", "LocalMove", "AnchorPos", "AnchorPosY", "Scale", "LocalRotate", "LocalJump", "FadeImage", "FadeText", "Fill", "SliderValue", "Value"];

    /// <summary>
    /// Crosses the 3 worn tweens with the 12 kinds, 36 cases, so that leftovers of one kind are
    /// tried against the start of each other kind.
    /// </summary>
    public static TheoryData<string, string> KindsAfterWornTweens()
    {
        var data = new TheoryData<string, string>();
        foreach (var worn in new[] { "jump", "value", "long turn" })
            foreach (var kind in Kinds)
                data.Add(worn, kind);
        return data;
    }

    /// <summary>
    /// Takes a snapshot of the instance fields by name, private ones included. Boxed numbers and
    /// vectors compare by value, references by their own Equals.
    /// </summary>
    private static Dictionary<string, object?> Fields(Tween t) =>
        typeof(Tween).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .ToDictionary(f => f.Name, f => f.GetValue(t));

    /// <summary>
    /// Overwrites the instance fields with junk, so a field that reuse forgets to reset shows up
    /// even if no worn tween had changed it. A field of a type not listed here throws, and the list
    /// must then be extended.
    /// </summary>
    private static void Scribble(Tween t)
    {
        foreach (var f in typeof(Tween).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var type = f.FieldType;
            object junk = type == typeof(bool) ? true
                : type.IsEnum ? Enum.ToObject(type, 0x5A)
                : type == typeof(byte) ? (byte)0x5A
                : type == typeof(int) ? 77
                : type == typeof(long) ? 77L
                : type == typeof(float) ? 7.7f
                : type == typeof(double) ? 7.7
                : type == typeof(Vector3) ? new Vector3(7, 7, 7)
                : type == typeof(Action) ? new Action(() => { })
                : type == typeof(Action<float>) ? new Action<float>(_ => { })
                : type == typeof(object) ? new object()
                : type == typeof(GameObject) ? new GameObject("junk")
                : type == typeof(Component) ? new GameObject("junk").Transform
                : throw new InvalidOperationException($"no junk for {f.Name} of {type}");
            f.SetValue(t, junk);
        }
    }

    [Theory]
    [MemberData(nameof(KindsAfterWornTweens))]
    public void A_reused_tween_starts_exactly_like_a_new_one(string worn, string kind)
    {
        var old = MakeWorn(worn);
        // 30 frames make 3 seconds. The longest worn tween, "value", has a 0.2 s delay and 3 loops
        // of 0.3 s, at most 1.5 s even if the delay counted in each loop, so it has ended and is
        // free.
        Frames(30);
        Assert.Equal(1, TweenRunner.FreeCount);
        // Whatever a setting added later leaves behind must not survive either.
        Scribble(old);

        // The order matters: one tween is free, so the first call takes it and the second has to
        // create a new object to compare with. No frame runs in between, so both are in their
        // starting state.
        var reused = Make(kind);
        var fresh = Make(kind);

        Assert.Same(old, reused);
        Assert.NotSame(reused, fresh);
        var expected = Fields(fresh);
        var actual = Fields(reused);
        // Proves that reflection reached the private fields. With an empty dictionary the
        // comparison below would pass without comparing anything.
        Assert.Contains("from", expected.Keys);
        // Gathers all differing fields before failing, so one run names each setting that was not
        // reset.
        var differ = expected.Keys.Where(k => !Equals(expected[k], actual[k]))
            .Select(k => $"{k}: {actual[k]} instead of {expected[k]}").ToList();
        Assert.True(differ.Count == 0, string.Join("; ", differ));
    }

    [Theory]
    [InlineData("finishes")]
    [InlineData("endless, killed by target")]
    [InlineData("killed by target")]
    [InlineData("killed by target with completion")]
    [InlineData("killed by reference")]
    [InlineData("killed by reference with completion")]
    [InlineData("target destroyed")]
    public void Only_a_marked_tween_is_reused_once_it_ends(string end)
    {
        foreach (var marked in new[] { true, false })
        {
            // Each pass needs an empty pool; a tween freed in the marked pass could otherwise be
            // handed out in the unmarked one.
            ProcessState.Reset();
            var target = new GameObject("target");
            var bystander = new GameObject("bystander");
            var tween = TweenRunner.Scale(target.Transform, 3f, 0.5f);
            if (end.StartsWith("endless")) tween.SetLoops(-1);
            if (marked) tween.Recycled();
            // Two frames are 0.2 s of the tween's 0.5 s, so it is still running in each case.
            Frames(2);

            // Still running: never handed out.
            Assert.NotSame(tween, TweenRunner.Scale(bystander.Transform, 2f, 1f));
            // Removes the helper tween so that the count can reach 0 below. It was not marked, so
            // it can't be the one handed out later.
            TweenRunner.Kill(bystander.Transform);

            switch (end)
            {
                case "finishes": Frames(10); break;
                case "killed by reference": TweenRunner.Kill(tween); break;
                case "killed by reference with completion": TweenRunner.Kill(tween, complete: true); break;
                case "target destroyed":
                    GameObject.Destroy(target);
                    // Destroying the target is given two frames to take effect, whereas the kills
                    // are checked straight away with no frame in between.
                    Frames(2);
                    break;
                // Serves the three "by target" cases, the endless one included. The end of the
                // name decides whether the tween is completed or just stopped.
                default: TweenRunner.Kill(target.Transform, complete: end.EndsWith("completion")); break;
            }

            Assert.Equal(0, TweenRunner.Count);
            // The ended tween was a Scale and this is a LocalMove: freed tweens are shared between
            // kinds.
            var next = TweenRunner.LocalMove(bystander.Transform, Vector3.One, 1f);
            if (marked) Assert.Same(tween, next);
            else
            {
                Assert.NotSame(tween, next);
                // An unmarked tween keeps telling what it was.
                Assert.Same(target.Transform, tween.Target);
                Assert.Equal(TweenProperty.Scale, tween.Property);
                Assert.False(tween.IsActive);
            }
        }
    }

    [Fact]
    public void Reuse_lets_go_of_targets_and_callbacks()
    {
        // The payload is created inside a separate function, so that no local variable of this
        // method keeps it alive during the collection.
        var weak = Make();
        Frames(10);
        // The second collection picks up what finalizers released after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The tween itself is still held for reuse, so the payload can only be gone if its target
        // and callbacks were cleared.
        Assert.Equal(1, TweenRunner.FreeCount);
        Assert.False(weak.IsAlive);

        WeakReference Make()
        {
            var payload = new object();
            // The payload is the target and is also captured by both callbacks; a single reference
            // left in the freed tween would keep it alive.
            TweenRunner.Value(payload, 0, 1, 0.2f, _ => GC.KeepAlive(payload)).OnComplete(() => GC.KeepAlive(payload)).Recycled();
            return new WeakReference(payload);
        }
    }

    // Each scenario is played with its tweens marked and unmarked; what the scene shows frame by
    // frame and the order of the callbacks must be the same.
    public static TheoryData<string> Scenarios() => new(
        "pulse restarts itself",
        "completion kills another target and restarts it",
        "completion kills its own target, whose completion starts the next",
        "killed before the end and started again in the same frame",
        "kill with completion starts the next on the same target",
        "many chains ending together",
        "completion kills, then starts two more",
        "kill with completion whose first callback kills elsewhere and starts another");

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Chains_play_the_same_whether_tweens_are_reused_or_not(string scenario)
    {
        // The scenario's whole log comes back as one string, so a difference in a single frame or
        // in callback order fails the comparison.
        var (plain, plainTweens, plainMade) = Play(scenario, mark: false);
        var (reused, reusedTweens, reusedMade) = Play(scenario, mark: true);

        Assert.Equal(plain, reused);
        Assert.Equal(plainMade, reusedMade);
        // Unmarked tweens must each be an object of their own, which also shows that the counting
        // works. The marked run must then get by with fewer objects than tweens, or it would have
        // tested no reuse.
        Assert.Equal(plainMade, plainTweens);
        Assert.True(reusedTweens < reusedMade, $"{reusedTweens} objects for {reusedMade} tweens: nothing was reused");
    }

    /// <summary>
    /// Plays one scenario for 40 frames and returns its log, the number of distinct tween objects
    /// and the number of tweens asked for. The scenario branch starts the first tweens and may set
    /// atFrame for actions at given frames; the loop at the end drives both.
    /// </summary>
    private (string Log, int Objects, int Made) Play(string scenario, bool mark)
    {
        ProcessState.Reset();
        var log = new StringBuilder();
        // Compares by reference, so a tween handed out twice counts once while made goes up twice.
        var objects = new HashSet<Tween>(ReferenceEqualityComparer.Instance);
        var made = 0;
        var a = new GameObject("a");
        var b = new GameObject("b");
        var chains = Enumerable.Range(0, 10).Select(i => new GameObject("c" + i)).ToArray();

        // Each tween of a scenario has to pass through here, or the two counts no longer match.
        // This is the only place where the marked and unmarked runs differ.
        Tween M(Tween t)
        {
            made++;
            objects.Add(t);
            return mark ? t.Recycled() : t;
        }

        Tween Note(Tween t, string what) => t.OnComplete(() => log.Append(CultureInfo.InvariantCulture, $"[{what}]"));

        var frames = 40;
        Action<int>? atFrame = null;
        switch (scenario)
        {
            case "pulse restarts itself":
            {
                var pulses = 0;
                // The next pulse starts inside the callback of the one that is ending, the moment
                // at which a tween freed too early would be overwritten while still in use. Pulses
                // 0 to 5 are logged, six in all, growing to 1.5 and back to 1 in turn.
                void Pulse() => M(TweenRunner.Scale(a.Transform, pulses % 2 == 0 ? 1.5f : 1f, 0.3f).OnComplete(() =>
                {
                    log.Append(CultureInfo.InvariantCulture, $"[pulse {pulses}]");
                    if (++pulses < 6) Pulse();
                }));
                Pulse();
                break;
            }
            case "completion kills another target and restarts it":
                M(TweenRunner.LocalMove(b.Transform, new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear));
                // Ends after 0.4 s, when b's 2 s move is about a fifth done, near x = 2. The kill
                // and the new move of b both happen inside a's callback, and what Kill returns
                // goes into the log.
                M(Note(TweenRunner.Scale(a.Transform, 2f, 0.4f), "a").OnComplete(() =>
                {
                    log.Append(CultureInfo.InvariantCulture, $"[killed {TweenRunner.Kill(b.Transform)}]");
                    M(Note(TweenRunner.LocalMove(b.Transform, new Vector3(-5, 0, 0), 0.5f), "b back"));
                }));
                break;
            case "completion kills its own target, whose completion starts the next":
                M(Note(TweenRunner.LocalMove(a.Transform, new Vector3(3, 0, 0), 1f), "long"))
                    .OnComplete(() => M(Note(TweenRunner.Scale(a.Transform, 0.5f, 0.3f), "after long")));
                // Ends at 0.2 s and completes the 1 s move on the same target from its own
                // callback. That move's callback then starts a third tween on the target while
                // Kill is still at work.
                M(Note(TweenRunner.Scale(a.Transform, 2f, 0.2f), "short")).OnComplete(() =>
                    log.Append(CultureInfo.InvariantCulture, $"[ended {TweenRunner.Kill(a.Transform, complete: true)}]"));
                break;
            case "killed before the end and started again in the same frame":
                M(Note(TweenRunner.LocalMove(a.Transform, new Vector3(8, 0, 0), 1f), "first"));
                atFrame = f =>
                {
                    // The hook runs before the frame, so at f == 3 three frames have passed and
                    // the move is 0.3 s into its 1 s. Killing and restarting happen with no frame
                    // in between.
                    if (f == 3)
                    {
                        TweenRunner.Kill(a.Transform);
                        M(Note(TweenRunner.LocalMove(a.Transform, new Vector3(-8, 0, 0), 1f), "second"));
                        M(Note(TweenRunner.Scale(a.Transform, 4f, 1f), "grow"));
                    }
                    if (f == 6)
                    {
                        // "second" and "grow" are both only 0.3 s old, so this one call completes
                        // two tweens on the same target before "third" starts.
                        log.Append(CultureInfo.InvariantCulture, $"[ended {TweenRunner.Kill(a.Transform, complete: true)}]");
                        M(Note(TweenRunner.LocalMove(a.Transform, Vector3.Zero, 0.5f), "third"));
                    }
                };
                break;
            case "kill with completion starts the next on the same target":
            {
                var rounds = 0;
                // The callback adds a tween to the very target that Kill is going through. The
                // rounds stop after eight, numbered 0 to 7.
                void Round() => M(TweenRunner.Scale(a.Transform, 1f + rounds, 0.5f).OnComplete(() =>
                {
                    log.Append(CultureInfo.InvariantCulture, $"[round {rounds}]");
                    if (++rounds < 8) Round();
                }));
                Round();
                atFrame = f =>
                {
                    // A round would need 5 frames, but the kill comes every second frame, so
                    // rounds end through Kill and not by running out.
                    if (f % 2 == 1) log.Append(CultureInfo.InvariantCulture, $"[ended {TweenRunner.Kill(a.Transform, complete: true)}]");
                };
                break;
            }
            case "many chains ending together":
                for (var i = 0; i < chains.Length; i++)
                {
                    // These variables are declared inside the loop, so each chain's callbacks keep
                    // their own object, step and name. Captured outside it, the ten chains would
                    // share one counter.
                    var c = chains[i];
                    var step = 0;
                    var name = c.Name;
                    // Steps last 0.1, 0.2, 0.3 s and then the same again. The chains share this
                    // timetable, so ten tweens end and ten start within the same frame.
                    void Step() => M(TweenRunner.LocalMove(c.Transform, new Vector3(step, 0, 0), 0.1f * (1 + step % 3)).OnComplete(() =>
                    {
                        log.Append(CultureInfo.InvariantCulture, $"[{name}.{step}]");
                        // After its sixth step c3 completes whatever chain 4 is running. That
                        // tween is due in the same frame, so it may be ended by Kill in the middle
                        // of the update.
                        if (++step < 6) Step();
                        else if (name == "c3") TweenRunner.Kill(chains[4].Transform, complete: true);
                    }));
                    Step();
                }
                break;
            case "completion kills, then starts two more":
                // Starts two tweens back to back from one callback. They must get two different
                // objects; if the ending tween were handed out twice, one of the two moves would
                // be lost.
                M(Note(TweenRunner.Scale(a.Transform, 2f, 0.3f), "a")).OnComplete(() =>
                {
                    TweenRunner.Kill(b.Transform);
                    M(Note(TweenRunner.LocalMove(a.Transform, new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear), "a moved"));
                    M(Note(TweenRunner.LocalMove(b.Transform, new Vector3(0, 2, 0), 0.7f).SetEase(Ease.Linear), "b moved"));
                });
                break;
            case "kill with completion whose first callback kills elsewhere and starts another":
                // The callback runs inside the outer Kill of frame 2 and calls Kill again, for an
                // object with no tweens, then starts a tween on b. The outer call still has to
                // deal correctly with both tweens of a.
                M(Note(TweenRunner.Scale(a.Transform, 2f, 1f), "grow")).OnComplete(() =>
                {
                    TweenRunner.Kill(chains[0].Transform);
                    M(Note(TweenRunner.LocalMove(b.Transform, new Vector3(3, 0, 0), 1f).SetEase(Ease.Linear), "b moved"));
                });
                M(Note(TweenRunner.LocalMove(a.Transform, new Vector3(5, 0, 0), 1f), "a moved"));
                atFrame = f =>
                {
                    if (f == 2) log.Append(CultureInfo.InvariantCulture, $"[ended {TweenRunner.Kill(a.Transform, complete: true)}]");
                };
                break;
            default: throw new ArgumentException(scenario);
        }

        for (var f = 0; f < frames; f++)
        {
            atFrame?.Invoke(f);
            // Something made long after the chains ended: the first chance of reuse in some.
            if (f == 15) M(Note(TweenRunner.LocalMove(b.Transform, Vector3.One, 0.3f), "later"));
            // Runs after the hook and the late tween, so what they start is already part of this
            // frame when the log line is written.
            FrameLoop.RunFrame(0.1);
            // Logs position and scale in each frame, not just at the end, so a tween that arrives
            // correctly by a wrong path is noticed too. The invariant culture keeps the text
            // independent of the machine.
            log.Append(CultureInfo.InvariantCulture, $"\n{f}: a {a.Transform.LocalPosition} {a.Transform.LocalScale} b {b.Transform.LocalPosition}");
            foreach (var c in chains) log.Append(CultureInfo.InvariantCulture, $" {c.Transform.LocalPosition.X:0.###}");
            // The running count reveals a tween that was lost or left behind without moving
            // anything visible.
            log.Append(CultureInfo.InvariantCulture, $" running {TweenRunner.Count}");
        }
        return (log.ToString(), objects.Count, made);
    }
}
