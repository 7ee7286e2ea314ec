using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.Content;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Tutorial;

/// <summary>
/// The start-up wipe for a player who left during the story. It clears only a save that has
/// nothing past the tutorial's board steps, and sets a copy of it aside first; a save with
/// progress but a low step keeps everything and counts the tutorial as done.
/// </summary>
public static class TutorialRestart
{
    /// <summary>
    /// Called when the saved step lies below the board steps; returns the step to begin at:
    /// 0 once the save is wiped, the number of steps when it has progress, the saved step when
    /// no copy could be made (nothing is cleared then).
    /// </summary>
    public static int startOver(int saved, int stepCount)
    {
        var store = Platform.Store;
        var key = TutorialController.StepKey;
        var progress = progressOf(store);
        if (progress != null)
        {
            DebugLog.LogWarning($"{key} holds {store.Describe(key)}, before the board steps, but the save has {progress}; nothing is wiped and the tutorial counts as done");
            return stepCount;
        }
        string copy;
        try
        {
            copy = store.SetCopyAside("wiped-" + Platform.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        }
        catch (IOException ex)
        {
            DebugLog.LogWarning($"{key} is {saved.ToString(CultureInfo.InvariantCulture)}: the player left during the story, but the save could not be copied aside ({ex.Message}); nothing is wiped and the tutorial goes on from there");
            return saved;
        }
        DebugLog.LogWarning($"{key} is {saved.ToString(CultureInfo.InvariantCulture)}: the player left during the story, so the game starts over; the save was first copied to {copy}");
        wipe(store);
        return 0;
    }

    /// <summary>What the save holds past the tutorial's board steps, said for the log; null when nothing.</summary>
    private static string? progressOf(IPreferenceStore store)
    {
        if (store.HasKey(TutorialController.FinishKey)) return "the tutorial finished";
        var level = LevelController.LevelKey;
        if (store.HasKey(level) && !(store.TryGetInt(level, out var l) && l == 1)) return $"{level} {store.Describe(level)}";
        if (store.HasKey(RoomController.Room1CompletedKey) && store.GetInt(RoomController.Room1CompletedKey, 1) != 0) return "the first room completed";
        foreach (var task in ContentLibrary.current.tasks)
            if (TaskSave.read(task.id, task.activeStarted, warn: false).Variant >= 0) return $"the task {task.id} completed";
        return null;
    }

    /// <summary>Empties the save but for the player's groups and the once-per-install markers.</summary>
    private static void wipe(IPreferenceStore store)
    {
        var kept = TutorialController.keptIntsThroughWipe.Where(store.HasKey).Select(key => (key, store.GetInt(key, 0))).ToList();
        var installDate = store.HasKey(TutorialController.InstallDateKey) ? store.GetString(TutorialController.InstallDateKey, "") : null;
        store.DeleteAll();
        foreach (var (key, value) in kept) store.SetInt(key, value);
        if (installDate != null) store.SetString(TutorialController.InstallDateKey, installDate);
    }
}
