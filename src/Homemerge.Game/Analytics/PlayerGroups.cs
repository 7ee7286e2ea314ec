using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;

namespace Homemerge.Game.Analytics;

/// <summary>
/// The player's A/B groups, ints in the store under keys beginning "UG_", and their draws. The
/// orientation group is settled as the game starts, before the main scene is built, because
/// the layout is chosen from it; the analytics controller sends its event with the others.
/// </summary>
public static class PlayerGroups
{
    public const string SettingKey = "UG_SETTING";
    public const string OrientationKey = "UG_ORIENTATION";
    public const string SofaColorKey = "UG_REALISM_SOFA_COLOR";

    /// <summary>Every group key with its number of groups, in the order groups are assigned.</summary>
    public static readonly IReadOnlyList<(string key, int count)> all = [(SettingKey, 2), (OrientationKey, 2), (SofaColorKey, 4)];

    /// <summary>Draws of the groups, apart from the game's random so that a draw never shifts its sequence.</summary>
    public static IRandom random = new SeededRandom();

    // Groups assigned before the scene was built; the controller sends their events.
    private static readonly List<string> assignedAtStart = new();

    static PlayerGroups() => ProcessState.Register(() =>
    {
        random = new SeededRandom();
        assignedAtStart.Clear();
    });

    /// <summary>How many groups a key has; 0 for a key that is no group.</summary>
    public static int countOf(string key)
    {
        foreach (var (k, count) in all)
            if (k == key) return count;
        return 0;
    }

    public static bool isGroup(string key, int value) => value >= 0 && value < countOf(key);

    /// <summary>
    /// The stored group, or -1 when there is none. A value that names no group (7, or -3)
    /// counts as none, with a warning, so that it is drawn again.
    /// </summary>
    public static int stored(string key)
    {
        var value = Platform.Store.GetInt(key, -1);
        if (value == -1 || isGroup(key, value)) return value;
        DebugLog.LogWarning($"{key} holds {value}, which is no group; it is drawn again");
        return -1;
    }

    /// <summary>
    /// Settles the orientation group before the layout is chosen. A new save takes the one the
    /// host asks for (landscape 1, portrait 0) or a random one; a save from before the groups
    /// keeps the portrait layout of its board. Nothing changes when a group is stored.
    /// </summary>
    public static void settleOrientation(bool newSave, bool landscape, bool portrait)
    {
        var known = Platform.Store.HasKey(OrientationKey);
        if (stored(OrientationKey) >= 0) return;
        int group;
        if (newSave && landscape) group = 1;
        else if (newSave && portrait) group = 0;
        else if (newSave || known) group = random.Range(0, 2);
        else group = 0;
        Platform.Store.SetInt(OrientationKey, group);
        assignedAtStart.Add(OrientationKey);
    }

    /// <summary>Whether the group was assigned at start-up and its event is still to be sent; asking takes it.</summary>
    public static bool takeAssignedAtStart(string key) => assignedAtStart.Remove(key);

    /// <summary>
    /// A new group for a key. The orientation is the layout this run already shows: the canvas
    /// was built for it, and a different draw would switch the board's layout at the next start.
    /// </summary>
    public static int draw(string key) => key == OrientationKey
        ? (App.GameApp.IsLandscape ? 1 : 0)
        : random.Range(0, countOf(key));
}
