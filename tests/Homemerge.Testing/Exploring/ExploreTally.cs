using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;

namespace Homemerge.Testing.Exploring;

/// <summary>How far a run got, seen after each action: tasks completed, room changes, the level, chips made, the tutorial.</summary>
public sealed class ExploreTally
{
    private int lastDone = -1;
    private int lastSetting = -1;
    private int lastChipId = int.MaxValue;

    public int tasksDone { get; private set; }

    public int roomChanges { get; private set; }

    public int highestLevel { get; private set; } = 1;

    /// <summary>Chips that came onto the board or into the Bag: drops, merges, rewards taken out.</summary>
    public int chipsMade { get; private set; }

    public bool tutorialFinished { get; private set; }

    public void see()
    {
        var done = TasksController.instance?.tasks.Count(t => t.completed) ?? 0;
        var setting = Platform.Store.GetInt(RoomController.SettingKey, 0);
        if (lastSetting >= 0 && setting != lastSetting) roomChanges++;
        // A room change starts every task afresh: only growth within a room counts.
        else if (lastDone >= 0 && done > lastDone) tasksDone += done - lastDone;
        lastDone = done;
        lastSetting = setting;
        var id = Chip.lastId;
        if (id > lastChipId) chipsMade += id - lastChipId;
        lastChipId = id;
        highestLevel = Math.Max(highestLevel, LevelController.level);
        tutorialFinished |= TutorialController.isFinish;
    }

    public override string ToString() =>
        $"{tasksDone} tasks done, {roomChanges} room changes, level {highestLevel}, {chipsMade} chips made, tutorial {(tutorialFinished ? "finished" : "not finished")}";
}
