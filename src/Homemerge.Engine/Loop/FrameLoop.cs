using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

namespace Homemerge.Engine.Loop;

/// <summary>
/// One frame: input events (delivered by the host before <see cref="RunFrame"/>) → start
/// new components → update → routines → tweens → late update. The host renders afterwards.
/// </summary>
public static class FrameLoop
{
    public static void RunFrame(double deltaSeconds)
    {
        EngineTime.Advance(deltaSeconds);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        RoutineRunner.Tick();
        TweenRunner.Tick((float)deltaSeconds);
        Lifecycle.RunLateUpdates();
        Keyboard.EndFrame();
    }
}
