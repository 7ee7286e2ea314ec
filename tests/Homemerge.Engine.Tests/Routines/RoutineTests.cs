/*
 * Pins down when routines resume and what ends them. Test bodies append the current frame number
 * to the shared marks list, and the tests step the frame loop by hand, then compare the list with
 * the exact frames expected. Frame 0 stands for work done before any frame has run. Most starts
 * come from the test itself, between frames; RoutineHost.StartInUpdate serves the cases that must
 * begin during an update.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Routines;

[Collection("Engine")]
public sealed class RoutineTests
{
    private readonly List<long> marks = new();
    private readonly RoutineHost host;

    public RoutineTests()
    {
        // The reset must come before the host is made, because it discards the objects that exist
        // at that moment.
        ProcessState.Reset();
        host = new GameObject("host").AddComponent<RoutineHost>();
    }

    private IEnumerator<Wait> WaitSecondsThenMark(double seconds)
    {
        // The body runs up to its first yield inside StartRoutine, so this mark carries the frame
        // of the start itself.
        marks.Add(EngineTime.FrameCount);
        yield return Wait.Seconds(seconds);
        marks.Add(EngineTime.FrameCount);
    }

    private IEnumerator<Wait> MarkEveryFrame(int times)
    {
        // After the last mark the body still waits once more, so it takes one further resume to
        // leave the loop and end.
        for (var i = 0; i < times; i++)
        {
            marks.Add(EngineTime.FrameCount);
            yield return Wait.NextFrame;
        }
    }

    private static void Frames(int n, double dt)
    {
        for (var i = 0; i < n; i++) FrameLoop.RunFrame(dt);
    }

    /// <summary>
    /// Each row gives frame length, wait and expected frame. With 0.3 and 1.0, three frames reach
    /// only 0.9, so the fourth resumes it. Ten additions of 0.1 in double come to just under 1.0,
    /// yet frame 10 is expected: rounding must not cost a frame. A wait of zero still takes one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0.25, 1.0, 4)]
    [InlineData(0.1, 1.0, 10)]
    [InlineData(0.1, 0.3, 3)]
    [InlineData(0.3, 1.0, 4)]
    [InlineData(1.0 / 60, 0.5, 30)]
    [InlineData(1.0 / 60, 2.0, 120)]
    [InlineData(0.5, 0.0, 1)]
    public void A_seconds_wait_resumes_on_the_first_frame_at_or_after_its_end(double dt, double seconds, long expectedFrame)
    {
        host.StartRoutine(WaitSecondsThenMark(seconds));
        Assert.Equal(new long[] { 0 }, marks);

        // Stops one frame short to show that the wait does not end early.
        Frames((int)expectedFrame - 1, dt);
        Assert.Single(marks);
        FrameLoop.RunFrame(dt);
        Assert.Equal(new long[] { 0, expectedFrame }, marks);
    }

    [Fact]
    public void A_wait_started_during_a_frame_counts_from_that_moment()
    {
        FrameLoop.RunFrame(0.1);
        host.StartInUpdate = () => WaitSecondsThenMark(0.5);
        Frames(3, 0.1); // started at frame 2, t = 0.2
        Assert.Equal(new long[] { 2 }, marks);
        Frames(4, 0.1); // t = 0.7 at frame 7
        Assert.Equal(new long[] { 2, 7 }, marks);
    }

    [Fact]
    public void Next_frame_resumes_once_per_frame()
    {
        host.StartRoutine(MarkEveryFrame(4));
        // Marks fall on frames 0 to 3; frame 4 only ends the loop, and frame 5 finds nothing left
        // to resume.
        Frames(5, 0.02);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, marks);
    }

    [Fact]
    public void A_next_frame_wait_started_during_an_update_resumes_on_the_following_frame()
    {
        FrameLoop.RunFrame(0.02);
        host.StartInUpdate = () => MarkEveryFrame(2);
        Frames(3, 0.02);
        // A resume within the starting frame would give a second 2 here.
        Assert.Equal(new long[] { 2, 3 }, marks);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_its_condition_holds()
    {
        var open = false;
        IEnumerator<Wait> Body()
        {
            yield return Wait.Until(() => open);
            marks.Add(EngineTime.FrameCount);
        }
        var handle = host.StartRoutine(Body());
        Frames(3, 0.1);
        Assert.Empty(marks);
        Assert.True(handle.IsRunning);

        // Set between frames 3 and 4, so frame 4 is the first whose check can see it.
        open = true;
        Frames(2, 0.1);
        Assert.Equal(new long[] { 4 }, marks);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Handle_reports_running_until_the_body_ends_and_stop_is_final()
    {
        var finished = host.StartRoutine(MarkEveryFrame(1));
        // The single mark is already made, but the body is still held at its yield and counts as
        // running.
        Assert.True(finished.IsRunning);
        FrameLoop.RunFrame(0.1);
        Assert.False(finished.IsRunning);

        var stopped = host.StartRoutine(MarkEveryFrame(10));
        FrameLoop.RunFrame(0.1);
        stopped.Stop();
        Frames(3, 0.1);
        Assert.False(stopped.IsRunning);
        // The 0 belongs to the finished routine. The second one marks 1 when started and 2 on the
        // next frame, and adds nothing after the stop.
        Assert.Equal(new long[] { 0, 1, 2 }, marks);
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_the_owner_only()
    {
        var other = new GameObject("other").AddComponent<RoutineHost>();
        var mine = host.StartRoutine(MarkEveryFrame(10));
        var theirs = other.StartRoutine(MarkEveryFrame(10));
        host.StopAllRoutines();
        Frames(2, 0.1);
        Assert.False(mine.IsRunning);
        Assert.True(theirs.IsRunning);
    }

    /// <summary>
    /// The ways an owner can go away: directly or through its parent, destroyed or only switched
    /// off.
    /// </summary>
    public enum Ending
    {
        DestroyObject,
        DestroyParent,
        DeactivateObject,
        DeactivateParent,
    }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    public void A_routine_stops_when_its_owner_goes_away_or_inactive(Ending ending)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("owner", parent.Transform).AddComponent<RoutineHost>();
        var handle = owner.StartRoutine(MarkEveryFrame(10));
        FrameLoop.RunFrame(0.1);

        switch (ending)
        {
            case Ending.DestroyObject: GameObject.Destroy(owner.GameObject); break;
            case Ending.DestroyParent: GameObject.Destroy(parent); break;
            case Ending.DeactivateObject: owner.GameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
        }
        // Checked before another frame runs, so the routine has to end within the call that
        // removed or hid its owner.
        Assert.False(handle.IsRunning);
        Frames(2, 0.1);

        // Showing the object again does not bring the routine back.
        if (owner.IsAlive)
        {
            // Activating both objects covers either deactivation case, whichever of the two was
            // switched off.
            owner.GameObject.SetActive(true);
            parent.SetActive(true);
            Frames(2, 0.1);
        }
        Assert.False(handle.IsRunning);
        Assert.Equal(new long[] { 0, 1 }, marks);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_owner_runs_nothing()
    {
        host.GameObject.SetActive(false);
        // The caller still gets a handle, but the body does not run even to its first yield, so no
        // mark for frame 0 appears.
        var handle = host.StartRoutine(MarkEveryFrame(3));
        Frames(2, 0.1);
        Assert.False(handle.IsRunning);
        Assert.Empty(marks);
    }

    [Fact]
    public void A_routine_can_wait_on_another_and_start_more_while_running()
    {
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Seconds(0.2);
            marks.Add(EngineTime.FrameCount);
        }
        IEnumerator<Wait> Outer()
        {
            var inner = host.StartRoutine(Inner());
            yield return Wait.Until(() => !inner.IsRunning);
            // The factor of 100 tells the outer mark from the inner one in the shared list: 300
            // means frame 3.
            marks.Add(EngineTime.FrameCount * 100);
        }
        var outer = host.StartRoutine(Outer());
        Frames(3, 0.1);
        // Routines resume in start order: the outer one looked before the inner one ended at frame 2.
        Assert.Equal(new long[] { 2, 300 }, marks);
        Assert.False(outer.IsRunning);
    }
}
