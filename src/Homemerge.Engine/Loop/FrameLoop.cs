using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

namespace Homemerge.Engine.Loop;

/// <summary>
/// One frame: input events (delivered by the host before <see cref="RunFrame"/>) → start
/// new components → update → routines → tweens → late update → sound and analytics SDK →
/// commit of the save. The host renders afterwards. Everything a frame changed in the save
/// (the input's actions included) is committed as one whole at its end.
/// </summary>
public static class FrameLoop
{
    /// <summary>How often a save that keeps failing is told again to the player (the log says it once).</summary>
    public const double SaveFailedRepeatSeconds = 30;

    private static string? lastSaveError;
    private static double lastToldAt;

    static FrameLoop() => ProcessState.Register(() =>
    {
        lastSaveError = null;
        lastToldAt = 0;
        SaveFailed = null;
    });

    /// <summary>
    /// A commit failed: raised at once for a new reason and again every
    /// <see cref="SaveFailedRepeatSeconds"/> while commits keep failing, so the player can be told
    /// that progress is not being kept.
    /// </summary>
    public static event Action<string>? SaveFailed;

    public static void RunFrame(double deltaSeconds)
    {
        EngineTime.Advance(deltaSeconds);
        Actions.Update(deltaSeconds);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        RoutineRunner.Tick();
        TweenRunner.Tick((float)deltaSeconds);
        Lifecycle.RunLateUpdates();
        Platform.Audio.Update();
        Platform.Analytics.Update();
        Keyboard.EndFrame();
        Gamepad.EndFrame();
        Mouse.EndFrame();
        CommitSave();
    }

    /// <summary>Commits the save; a failure (a full disk) is told once and retried next frame, losing nothing.</summary>
    public static void CommitSave()
    {
        try
        {
            Platform.Store.Commit();
            lastSaveError = null;
        }
        catch (IOException ex)
        {
            var now = EngineTime.RealtimeSinceStartup;
            if (ex.Message == lastSaveError)
            {
                if (now - lastToldAt < SaveFailedRepeatSeconds) return;
            }
            else
            {
                lastSaveError = ex.Message;
                Diagnostics.DebugLog.LogWarning(ex.Message + " The game goes on and tries again.");
            }
            lastToldAt = now;
            SaveFailed?.Invoke(ex.Message);
        }
    }
}
