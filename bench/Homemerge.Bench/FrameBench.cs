using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;

namespace Homemerge.Bench;

/// <summary>Headless cost of one frame of the main scene with a full board, against an empty frame loop.</summary>
public static class FrameBench
{
    public static void Run(TextWriter output)
    {
        const int frames = 20_000;
        ProcessState.Reset();
        var empty = Measure.Loop(frames, () => FrameLoop.RunFrame(1 / 60.0));

        using var host = HeadlessHost.Start();
        host.Step(3); // let start-up animations and delayed effects settle
        var game = Measure.Loop(frames, () => host.Frames(1));

        var drawList = new List<UiTree.DrawItem>();
        var collect = Measure.Loop(frames, () => UiTree.Collect(drawList));

        output.WriteLine($"frame  empty loop        {empty.MicrosPerIteration,9:F2} us/frame {empty.BytesPerIteration,9:F1} B/frame");
        output.WriteLine($"frame  main scene (63)   {game.MicrosPerIteration,9:F2} us/frame {game.BytesPerIteration,9:F1} B/frame  ({game.MicrosPerIteration / Math.Max(empty.MicrosPerIteration, 0.001):F0}x empty)");
        output.WriteLine($"frame  draw list collect {collect.MicrosPerIteration,9:F2} us/frame {collect.BytesPerIteration,9:F1} B/frame  ({drawList.Count} graphics)");
    }
}
