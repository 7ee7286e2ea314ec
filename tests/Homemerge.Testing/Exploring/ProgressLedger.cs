using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Testing.Saves;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// The "never lost" book: reads what was earned right before a restart and right after it,
/// and names everything that went back. A restart never pays or charges anything, so every
/// count must be at least what was shown and what was saved before; a room may only move on
/// to the next (a change that was under way finishes at the start).
/// </summary>
public static class ProgressLedger
{
    public static Progress read()
    {
        var store = Platform.Store;
        var p = new Progress();
        p.counts["level"] = (LevelController.level, store.GetInt(LevelController.LevelKey, 1));
        foreach (var (name, currency) in new[] { ("coins", Currency.coins), ("gems", Currency.gems), ("energy", Currency.energy), ("experience", Currency.exp) })
            if (currency != null) p.counts[name] = (currency.value, store.GetInt("CURRENCY_" + currency.type, 0));
        p.counts["bag slots"] = (InventoryController.slotsCount, store.GetInt(InventoryController.SlotsCountKey, 1));
        var savedStep = store.GetInt(TutorialController.StepKey, 0);
        p.tutorialStep = TutorialController.isFinish ? TutorialController.instance?.steps.Count ?? savedStep : TutorialController.currentStep;
        p.savedTutorialStep = savedStep;
        p.wipesAtStart = store.HasKey(TutorialController.StepKey) && TutorialController.instance is { } tutorial && savedStep < tutorial.stepBeforeDeleteAll;

        foreach (var t in TasksController.instance?.tasks ?? new List<Task>())
            p.tasks[t.id] = (t.active, t.variant, store.GetInt("TASK_" + t.id + "_ACTIVE", t.activeStarted ? 1 : 0), store.GetInt("TASK_" + t.id + "_VARIANT", -1));
        p.setting = store.GetInt(RoomController.SettingKey, 0);
        p.firstRoomDone = RoomController.ROOM_1_COMPLETED;
        p.roomChangePending = TasksController.instance?.tasks.Find(t => t.id == Task.LastTaskOfRoom) is { completed: true };
        p.chips = SaveAudit.snapshot();
        p.rewards = string.Join(",", StorageController.instance?.queued ?? Array.Empty<string>());
        p.savedRewards = store.GetString(StorageController.ItemsKey, "");
        return p;
    }

    /// <summary>Everything earned before the restart that is not there after it; empty when nothing went back.</summary>
    public static List<string> lost(Progress before, Progress after)
    {
        var lost = new List<string>();
        if (before.wipesAtStart) return lost;
        foreach (var (name, was) in before.counts)
        {
            if (!after.counts.TryGetValue(name, out var now)) continue;
            var floor = Math.Max(was.Live, was.Saved);
            if (now.Live < floor) lost.Add($"{name} went back from {was.Live} (saved {was.Saved}) to {now.Live}");
        }

        if (after.tutorialStep < before.savedTutorialStep)
            lost.Add($"the tutorial went back from its saved step {before.savedTutorialStep} to step {after.tutorialStep}");

        var roomMoved = after.setting != before.setting || after.firstRoomDone != before.firstRoomDone;
        if (roomMoved && !before.roomChangePending)
            lost.Add($"the room went from setting {before.setting} (first room done {before.firstRoomDone}) to setting {after.setting} (first room done {after.firstRoomDone})");
        // A room that moved on starts its tasks afresh: only the tasks of a room that stayed are compared.
        if (!roomMoved)
        {
            foreach (var (id, was) in before.tasks)
            {
                if (!after.tasks.TryGetValue(id, out var now)) continue;
                var savedDone = was.SavedActive == 0 && was.SavedVariant >= 0;
                if (was.Variant >= 0 || savedDone)
                {
                    var style = was.Variant >= 0 ? was.Variant : was.SavedVariant;
                    if (now.Variant < 0) lost.Add($"task {id} was done (style {was.Variant}, saved {was.SavedVariant}) and is not done after the restart");
                    else if (now.Variant != style || was.SavedVariant != was.Variant) lost.Add($"task {id} had style {was.Variant} (saved {was.SavedVariant}) and has style {now.Variant} after the restart");
                }
                else if (was.Active && !now.Active && now.Variant < 0)
                {
                    lost.Add($"task {id} was open and is neither open nor done after the restart");
                }
            }
        }

        var chip = SessionRestart.chipsChanged(before.chips, after.chips);
        if (chip != null) lost.Add(chip);
        if (after.rewards != before.rewards || before.rewards != before.savedRewards)
            lost.Add($"the rewards were [{before.rewards}] (saved [{before.savedRewards}]) and are [{after.rewards}] after the restart");
        return lost;
    }
}
