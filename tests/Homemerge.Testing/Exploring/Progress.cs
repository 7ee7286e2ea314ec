namespace Homemerge.Testing.Exploring;

/// <summary>What a player has earned, as the game shows it and as its save holds it, at one moment.</summary>
public sealed class Progress
{
    /// <summary>Counts that only grow while the app is closed: each as shown and as saved.</summary>
    public readonly SortedDictionary<string, (int Live, int Saved)> counts = new(StringComparer.Ordinal);

    /// <summary>Each task's state as played and as saved: active, and its style once done (-1 before).</summary>
    public readonly SortedDictionary<string, (bool Active, int Variant, int SavedActive, int SavedVariant)> tasks = new(StringComparer.Ordinal);

    /// <summary>The tutorial's step as played and as saved: steps after the saved one are shown again after a restart, by design.</summary>
    public int tutorialStep;
    public int savedTutorialStep;

    public int setting;
    public bool firstRoomDone;

    /// <summary>The room's last task is done and the change to the next room has not happened yet.</summary>
    public bool roomChangePending;

    /// <summary>The tutorial's story was left before its wipe point: the next start begins a new game, as designed.</summary>
    public bool wipesAtStart;

    public SortedDictionary<int, string> chips = new();
    public string rewards = "";
    public string savedRewards = "";
}
