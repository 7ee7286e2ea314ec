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

    /// <summary>Total experience at which level <paramref name="lvl"/> is reached.</summary>
    public static int expSumToLevel(int lvl)
    {
        if (instance is not { IsAlive: true } || lvl <= 0) return 0;
        var sum = 0;
        for (var i = 0; i < Math.Min(lvl, instance.rewards.Count); i++) sum += instance.rewards[i].expToLvl;
        return sum;
    }

    public static bool availableToLevelUp => (Currency.exp?.value ?? 0) >= expSumToLevel(level + 1);

    public static int levelFromExp(int exp) => 1;
}
