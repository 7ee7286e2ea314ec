/*
 * Checks that ProcessState.Reset behaves like a new process: objects, scenes, time, routines and
 * tweens are gone, and the old components are not told. Resetting a single assembly runs only the
 * callbacks registered by that assembly's code. Each test first builds up some state, then resets
 * and looks at what remains.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

namespace Homemerge.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class ProcessResetTests
{
    public ProcessResetTests() => ProcessState.Reset();

    [Fact]
    public void A_reset_forgets_the_old_world_without_running_its_hooks()
    {
        var calls = 0;
        GameObject? kept = null;
        GameObject? inScene = null;
        DelegateScene.Load(() =>
        {
            inScene = new GameObject("board");
            inScene.AddComponent<Farewell>().OnGone = () => calls++;
            kept = new GameObject("app");
            kept.AddComponent<Farewell>().OnGone = () => calls++;
        });
        // Keeps one object apart from the scene, so the reset must also drop objects that outlive
        // scene changes.
        SceneManager.DontDestroyOnLoad(kept!);
        FrameLoop.RunFrame(0.1);

        // A new process never hears from the old one's objects: a component that saves when it
        // goes away must not write into the next run's fresh store.
        ProcessState.Reset();

        // Farewell counts both disabling and destruction, so zero means that neither hook ran on
        // either object.
        Assert.Equal(0, calls);
        Assert.False(inScene!.IsAlive);
        Assert.False(kept!.IsAlive);
        Assert.Empty(SceneManager.LoadedScenes);
        Assert.Empty(SceneManager.AllScenes());
        Assert.Equal(0, Lifecycle.LiveCount);
    }

    [Fact]
    public void A_reset_clears_time_routines_and_tweens()
    {
        var owner = new GameObject("owner").AddComponent<Farewell>();
        IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.NextFrame;
        }
        // Never ends by itself, so a count of zero afterwards can come only from the reset.
        owner.StartRoutine(Forever());
        TweenRunner.Scale(owner.Transform, 2f, 10f);
        FrameLoop.RunFrame(0.5);

        ProcessState.Reset();

        Assert.Equal(0, EngineTime.FrameCount);
        Assert.Equal(0, EngineTime.RealtimeSinceStartup);
        Assert.Equal(0, RoutineRunner.Count);
        Assert.Equal(0, TweenRunner.Count);
    }

    [Fact]
    public void A_reset_of_one_assembly_runs_only_what_its_code_registered()
    {
        var resets = 0;
        ProcessState.Register(() => resets++);
        var store = new Homemerge.Engine.Storage.MemoryPreferenceStore();
        Platform.Store = store;
        FrameLoop.RunFrame(0.5);

        // Runs the callback registered above, while the engine's own state, here the store and the
        // frame count, stays as it was.
        ProcessState.Reset(typeof(ProcessResetTests).Assembly);
        Assert.Equal(1, resets);
        Assert.Same(store, Platform.Store);
        Assert.Equal(1, EngineTime.FrameCount);

        ProcessState.Reset(typeof(Platform).Assembly);
        // Still 1, because resetting the engine's assembly does not run the callback from the test
        // assembly, though it does replace the store.
        Assert.Equal(1, resets);
        Assert.NotSame(store, Platform.Store);
    }
}
