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
}
