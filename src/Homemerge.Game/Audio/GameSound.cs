namespace Homemerge.Game.Audio;

/// <summary>Moments of play that make a sound; the scene data says which effect each plays.</summary>
public enum GameSound
{
    Merge,
    Drop,
    Uncover,
    Claim,
    TaskComplete,
    LevelUp,
    Error,
    Gift,
    Coin,
    /// <summary>A tap selects a chip: a soft tick, quiet when the tap made another sound.</summary>
    Select,
    /// <summary>A tap on a chip held in a web: a muted knock.</summary>
    Web,
}
