/*
 * Checks DelayedCalls against a simple model: one routine per delayed call. The requester's update
 * hands each new id and delay to both sides, and each side records the id with the frame in which
 * it fired. Frames of random length then drive the two together, and the recorded lists must
 * match. The process-wide engine state has to be reset before the requester is made.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Routines;

[Collection("Engine")]
public sealed class DelayedCallsTests
{
    public DelayedCallsTests() => ProcessState.Reset();

    /// <summary>Each frame it asks for what the schedule holds for that frame, both ways.</summary>
    private sealed class Requester : Component
    {
        public Action? EachUpdate;

        protected override void OnUpdate() => EachUpdate?.Invoke();
    }

    private static IEnumerator<Wait> After(double seconds, Action then)
    {
        yield return seconds > 0 ? Wait.Seconds(seconds) : Wait.NextFrame;
        then();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void Each_call_comes_in_the_frame_a_routine_of_its_own_would_have_and_in_the_order_asked(int seed)
    {
        // A fixed seed makes a failing run repeatable.
        var random = new Random(seed);
        var requester = new GameObject("requester").AddComponent<Requester>();
        var byQueue = new List<(int Id, long Frame)>();
        var byRoutines = new List<(int Id, long Frame)>();
        double[] delays = [0, 0, 0.004, 0.01, 0.03, 0.1, 0.25];
        // Declared before it is built because the queue's callback reaches fired, which itself
        // adds to the queue.
        DelayedCalls<int>? calls = null;
        void ask(int id, double delay)
        {
            calls!.Add(id, delay);
            requester.StartRoutine(After(delay, () => fired(byRoutines, id, delay, viaQueue: false)));
        }
        void fired(List<(int, long)> into, int id, double delay, bool viaQueue)
        {
            into.Add((id, EngineTime.FrameCount));
            // Some calls ask again while they run, as a hint that starts the next one does.
            if (id % 5 != 0 || id >= 10_000) return;
            // Adding 10_000 keeps follow-up ids apart from first ones and ends the chain: id 5
            // asks for 10_005, which returns at the check above.
            if (viaQueue) calls!.Add(id + 10_000, delay);
            else requester.StartRoutine(After(delay, () => fired(byRoutines, id + 10_000, delay, viaQueue: false)));
        }
        calls = new DelayedCalls<int>(requester, id => fired(byQueue, id, delays[id % delays.Length], viaQueue: true));
        var next = 0;
        requester.EachUpdate = () =>
        {
            // About one frame in four asks for one to three calls, so several can fall due
            // together.
            for (var k = random.Next(4) == 0 ? random.Next(1, 4) : 0; k > 0; k--)
            {
                var id = next++;
                ask(id, delays[id % delays.Length]);
            }
        };
        for (var frame = 0; frame < 400; frame++) FrameLoop.RunFrame(0.002 + random.NextDouble() * 0.03);
        requester.EachUpdate = null;
        // No delay exceeds 0.25, so the first one-second frame fires what is outstanding, and the
        // second fires the follow-ups asked for during the first.
        FrameLoop.RunFrame(1);
        FrameLoop.RunFrame(1);

        Assert.True(next > 50);
        Assert.Equal(byRoutines.Count, byQueue.Count);
        Assert.Equal(byRoutines.OrderBy(c => c.Frame).ThenBy(c => c.Id), byQueue.OrderBy(c => c.Frame).ThenBy(c => c.Id));
        // Among calls due in one frame, the queue keeps the order they were asked for.
        foreach (var frame in byQueue.GroupBy(c => c.Frame))
        {
            var ids = frame.Select(c => c.Id).ToList();
            // First ids rise in the order asked, so ascending order proves it. Follow-up ids carry
            // no such order and are left out.
            var asked = ids.Where(id => id < 10_000).ToList();
            Assert.Equal(asked.OrderBy(id => id), asked);
        }
        Assert.Equal(0, calls.Count);
    }
}
