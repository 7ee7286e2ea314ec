using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Testing;

namespace Homemerge.Bench;

/// <summary>Headless cost of one frame of the main scene with a full board, against an empty frame loop.</summary>
public static class FrameBench
{
    public sealed record Figures(double MicrosPerFrame, double BytesPerFrame);

    public static Figures Run(TextWriter output)
    {
        const int frames = 20_000;
        ProcessState.Reset();
        var empty = Measure.Loop(frames, () => FrameLoop.RunFrame(1 / 60.0));

        using var host = HeadlessHost.Start();
        // The start board leaves room for drops; fill it, the figure is for a full board.
        var filler = ItemsController.findItem("Flower_8")!;
        var cells = FieldController.instance!.cellsList;
        for (var i = 0; i < cells.Count; i++)
            if (FieldController.isFree(cells[i])) Chip.create(filler, i);
        host.Step(3); // let start-up animations and delayed effects settle
        var game = Measure.Loop(frames, () => host.Frames(1));

        var drawList = new List<UiTree.DrawItem>();
        var collect = Measure.Loop(frames, () => UiTree.Collect(drawList));

        output.WriteLine($"frame  empty loop        {empty.MicrosPerIteration,9:F2} us/frame {empty.BytesPerIteration,9:F1} B/frame");
        output.WriteLine($"frame  main scene ({ItemsController.chips.Count})   {game.MicrosPerIteration,9:F2} us/frame {game.BytesPerIteration,9:F1} B/frame  ({game.MicrosPerIteration / Math.Max(empty.MicrosPerIteration, 0.001):F0}x empty)");
        output.WriteLine($"frame  draw list collect {collect.MicrosPerIteration,9:F2} us/frame {collect.BytesPerIteration,9:F1} B/frame  ({drawList.Count} graphics)");
        return new Figures(game.MicrosPerIteration, game.BytesPerIteration);
    }
}
