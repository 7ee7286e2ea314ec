using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Economy;

/// <summary>The player level and the experience thresholds of the level curve.</summary>
public sealed class LevelController : Component
{
    public const string LevelKey = "PLAYER_LEVEL";

    public static LevelController? instance;

    public List<LevelReward> rewards = new();

    static LevelController() => ProcessState.Register(() => instance = null);

    /// <summary>
    /// The saved level, within 1 and <see cref="maxLevel"/>: a save that says otherwise is
    /// damaged, and a level whose next one cannot be counted would break every threshold.
    /// </summary>
    public static int level
    {
        get => Math.Clamp(Platform.Store.GetInt(LevelKey, 1), 1, maxLevel);
        set => SaveController.save(LevelKey, value);
    }

    /// <summary>
    /// The highest level the curve can hold: the last one whose threshold still fits in an int.
    /// Experience is an int, so no player gets past it; the level up stops there.
    /// </summary>
    public static int maxLevel
    {
        get
        {
            // Always below int.MaxValue, so that the next level can be named without wrapping round.
            const int noCurve = int.MaxValue - 1;
            if (instance is not { IsAlive: true } || instance.rewards.Count == 0) return noCurve;
            var rewards = instance.rewards;
            long sum = 0;
            for (var i = 0; i < rewards.Count; i++)
            {
                sum += rewards[i].expToLvl;
                if (sum > int.MaxValue) return Math.Max(1, i);
            }
            var step = Math.Max(1, rewards[^1].expToLvl);
            return (int)Math.Min(rewards.Count + (int.MaxValue - sum) / step, noCurve);
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        var stored = Platform.Store.GetInt(LevelKey, 1);
        var read = level;
        if (stored != read)
            DebugLog.LogWarning($"{LevelKey} holds {stored.ToString(CultureInfo.InvariantCulture)}, not a level the curve has; reading it as level {read.ToString(CultureInfo.InvariantCulture)}");
    }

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

    public static bool availableToLevelUp
    {
        get
        {
            var lvl = level;
            return lvl < maxLevel && (Currency.exp?.value ?? 0) >= expSumToLevel(lvl + 1);
        }
    }

    public static int levelFromExp(int exp) => 1;
}
