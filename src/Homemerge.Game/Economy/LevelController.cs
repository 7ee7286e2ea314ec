using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Economy;

/// <summary>The player level and the experience thresholds of the level curve.</summary>
public sealed class LevelController : Component
{
    public const string LevelKey = "PLAYER_LEVEL";

    public static LevelController? instance;

    public List<LevelReward> rewards = new();

    static LevelController() => ProcessState.Register(() => instance = null);

    public static int level
    {
        get => Platform.Store.GetInt(LevelKey, 1);
        set => SaveController.save(LevelKey, value);
    }

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// Total experience at which level <paramref name="lvl"/> is reached. Past the authored
    /// curve each further level costs the last authored step again, so the thresholds keep
    /// growing and a large balance never turns into endless level-ups.
    /// </summary>
    public static int expSumToLevel(int lvl)
    {
        if (instance is not { IsAlive: true } || lvl <= 0) return 0;
        var rewards = instance.rewards;
        long sum = 0;
        for (var i = 0; i < Math.Min(lvl, rewards.Count); i++) sum += rewards[i].expToLvl;
        if (lvl > rewards.Count && rewards.Count > 0) sum += (long)(lvl - rewards.Count) * Math.Max(1, rewards[^1].expToLvl);
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>The reward entry of a level: its own, or the last one past the end of the list.</summary>
    public static LevelReward? rewardOf(int lvl)
    {
        if (instance is not { IsAlive: true } || instance.rewards.Count == 0) return null;
        return instance.rewards[Math.Clamp(lvl - 1, 0, instance.rewards.Count - 1)];
    }

    public static bool availableToLevelUp => (Currency.exp?.value ?? 0) >= expSumToLevel(level + 1);

    public static int levelFromExp(int exp) => 1;
}
