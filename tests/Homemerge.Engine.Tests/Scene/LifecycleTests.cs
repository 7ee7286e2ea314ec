/*
 * Fixes the order in which components receive their hooks. Recorder components write "tag.Hook"
 * entries to the shared Hooks log; the tests build objects, step frames, and compare the log by
 * tag, by hook or as a whole. Creation and enabling happen at once on an active object, except
 * during a scene build, which holds them back until its body has finished. Start, update and late
 * update come only from running frames. Tests that care about a later phase clear the log first,
 * so that setup entries do not count.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class LifecycleTests
{
    public LifecycleTests() => ProcessState.Reset();

    [Fact]
    public void One_component_runs_its_hooks_in_order()
    {
        var obj = new GameObject("a");
        obj.AddComponent<Recorder>();
        // Both hooks have run by the time AddComponent returns; no frame is needed.
        Assert.Equal(new[] { "OnCreate", "OnEnable" }, Hooks.Of("a"));

        FrameLoop.RunFrame(0.1);
        FrameLoop.RunFrame(0.1);
        GameObject.Destroy(obj);
        FrameLoop.RunFrame(0.1);

        Assert.Equal(new[]
        {
            "OnCreate", "OnEnable",
            "OnStart", "OnUpdate", "OnLateUpdate",
            "OnUpdate", "OnLateUpdate",
            "OnDisable", "OnDestroy",
        }, Hooks.Of("a"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_hooks_and_start_runs_only_once()
    {
        var obj = new GameObject("a");
        var recorder = obj.AddComponent<Recorder>();
        FrameLoop.RunFrame(0.1);
        Hooks.Clear();

        recorder.Enabled = false;
        FrameLoop.RunFrame(0.1);
        recorder.Enabled = true;
        FrameLoop.RunFrame(0.1);

        // The disabled frame leaves no frame hooks, and OnStart is missing after enabling because
        // it already ran in the first frame.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "OnUpdate", "OnLateUpdate" }, Hooks.Of("a"));
        Assert.Equal(LifecycleStage.Started, recorder.Stage);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var obj = new GameObject("a");
        var recorder = obj.AddComponent<Recorder>();
        // Disabled after its creation but before any frame: the start is put off, not lost.
        recorder.Enabled = false;
        FrameLoop.RunFrame(0.1);
        Assert.DoesNotContain("OnStart", Hooks.Of("a"));

        recorder.Enabled = true;
        FrameLoop.RunFrame(0.1);
        Assert.Equal(new[] { "OnCreate", "OnEnable", "OnDisable", "OnEnable", "OnStart", "OnUpdate", "OnLateUpdate" }, Hooks.Of("a"));
    }

    [Fact]
    public void Components_built_together_are_created_and_started_by_execution_order_then_creation_order()
    {
        DelegateScene.Load(() =>
        {
            new GameObject("late").AddComponent<LateRecorder>();
            new GameObject("plain1").AddComponent<Recorder>();
            var shared = new GameObject("shared");
            shared.AddComponent<Recorder>().Tag = "plain2";
            shared.AddComponent<EarlyRecorder>().Tag = "early";
            // Still empty at the end of the body, which shows that a build creates nothing until
            // all its objects exist.
            Assert.Empty(Hooks.Log);
        });

        // Late is made first but has order 50, and early is made last but has order -100. The two
        // plain recorders have equal order, so the one made first comes first.
        var order = new[] { "early", "plain1", "plain2", "late" };
        Assert.Equal(order, Hooks.WhoRan("OnCreate"));
        Assert.Equal(order, Hooks.WhoRan("OnEnable"));
        FrameLoop.RunFrame(0.1);
        Assert.Equal(order, Hooks.WhoRan("OnStart"));
        Assert.Equal(order, Hooks.WhoRan("OnUpdate"));
        Assert.Equal(order, Hooks.WhoRan("OnLateUpdate"));
    }

    [Fact]
    public void An_instantiation_creates_its_components_by_execution_order()
    {
        var template = new GameObject("t");
        // Keeping the template inactive while it is put together delays its components. Activating
        // it before the copy is made lets the copy's components be created at once.
        template.SetActive(false);
        template.AddComponent<LateRecorder>().Tag = "late";
        var child = new GameObject("child", template.Transform);
        child.AddComponent<EarlyRecorder>().Tag = "early";
        template.SetActive(true);
        Hooks.Clear();

        GameObject.Instantiate(template);

        // The late component sits on the root and the early one on a child, so sorting must span
        // the whole copied tree rather than go object by object.
        Assert.Equal(new[] { "early", "late" }, Hooks.WhoRan("OnCreate"));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_at_the_next_frame()
    {
        var host = new GameObject("host");
        var recorder = host.AddComponent<Recorder>();
        FrameLoop.RunFrame(0.1);
        recorder.OnUpdateDo = () =>
        {
            // Clears itself first so that later updates do not add more objects.
            recorder.OnUpdateDo = null;
            new GameObject("added").AddComponent<EarlyRecorder>();
        };
        Hooks.Clear();

        FrameLoop.RunFrame(0.1);
        // The added component is created and enabled in the middle of the host's update, yet gets
        // no late update in that frame, since it has not started.
        Assert.Equal(new[] { "host.OnUpdate", "added.OnCreate", "added.OnEnable", "host.OnLateUpdate" }, Hooks.Log);

        Hooks.Clear();
        FrameLoop.RunFrame(0.1);
        // From its first full frame the added component runs ahead of the older host, because its
        // order is -100.
        Assert.Equal(new[] { "added.OnStart", "added.OnUpdate", "host.OnUpdate", "added.OnLateUpdate", "host.OnLateUpdate" }, Hooks.Log);
    }

    [Fact]
    public void A_component_added_during_a_start_waits_for_the_next_start_phase()
    {
        DelegateScene.Load(() =>
        {
            var host = new GameObject("host");
            var recorder = host.AddComponent<Recorder>();
            // A LateRecorder would sort after the host, so a start phase that picked up newcomers
            // would still reach it in this frame. Its absence shows that they wait.
            recorder.OnStartDo = () => new GameObject("added", host.Transform).AddComponent<LateRecorder>();
        });
        FrameLoop.RunFrame(0.1);
        Assert.DoesNotContain("OnStart", Hooks.Of("added"));
        Assert.DoesNotContain("OnUpdate", Hooks.Of("added"));

        FrameLoop.RunFrame(0.1);
        Assert.Equal(new[] { "OnCreate", "OnEnable", "OnStart", "OnUpdate", "OnLateUpdate" }, Hooks.Of("added"));
    }

    [Fact]
    public void A_component_destroyed_during_an_update_gets_no_further_hooks_that_frame()
    {
        var first = new GameObject("first");
        var recorder = first.AddComponent<Recorder>();
        var second = new GameObject("second");
        second.AddComponent<Recorder>();
        FrameLoop.RunFrame(0.1);
        // The second object was made later, so its update is still to come when the first one
        // destroys it.
        recorder.OnUpdateDo = () => GameObject.Destroy(second);
        Hooks.Clear();

        FrameLoop.RunFrame(0.1);

        // Both closing hooks run, but neither the pending update nor the late update follows.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Hooks.Of("second"));
        Assert.Equal(new[] { "OnUpdate", "OnLateUpdate" }, Hooks.Of("first"));
    }

    [Fact]
    public void Focus_reaches_only_active_and_enabled_components()
    {
        // Only the first object qualifies. The others fail in different ways: component disabled,
        // object hidden after creation, component never created because its object was inactive,
        // and object destroyed.
        new GameObject("active").AddComponent<Recorder>();
        new GameObject("disabled").AddComponent<Recorder>().Enabled = false;
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var parked = new GameObject("parked");
        parked.SetActive(false);
        parked.AddComponent<Recorder>();
        var gone = new GameObject("gone");
        gone.AddComponent<Recorder>();
        GameObject.Destroy(gone);
        Hooks.Clear();

        Lifecycle.SendFocus(false);
        Lifecycle.SendFocus(true);

        Assert.Equal(new[] { "active.OnFocus(False)", "active.OnFocus(True)" }, Hooks.Log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_is_first_shown()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        FrameLoop.RunFrame(0.1);
        Assert.Empty(Hooks.Log);
        // Running a frame does not create it; it stays pending for as long as its parent is
        // inactive.
        Assert.Equal(LifecycleStage.Pending, recorder.Stage);

        parent.SetActive(true);
        // Showing the parent creates and enables the child's component within the call, before any
        // frame.
        Assert.Equal(new[] { "OnCreate", "OnEnable" }, Hooks.Of("child"));
        FrameLoop.RunFrame(0.1);
        Assert.Equal(new[] { "OnCreate", "OnEnable", "OnStart", "OnUpdate", "OnLateUpdate" }, Hooks.Of("child"));

        parent.SetActive(false);
        parent.SetActive(true);
        // Hiding and showing again must not repeat the creation.
        Assert.Single(Hooks.Of("child"), h => h == "OnCreate");
    }

    [Fact]
    public void Objects_shown_during_a_scene_build_are_created_with_the_build()
    {
        DelegateScene.Load(() =>
        {
            var popup = new GameObject("popup");
            popup.SetActive(false);
            popup.AddComponent<LateRecorder>();
            new GameObject("early").AddComponent<EarlyRecorder>();
            // Showing the popup inside the build must not create it on the spot. It joins the
            // batch, so early, with the lower order, is still created first.
            popup.SetActive(true);
        });

        Assert.Equal(new[] { "early", "popup" }, Hooks.WhoRan("OnCreate"));
    }
}
