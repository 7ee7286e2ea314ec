namespace Homemerge.Game.Tutorial;

/// <summary>What the player did, as reported to the tutorial.</summary>
public enum TutorialStepType
{
    Popup,
    Click,
    Merge,
    ClickSource,
}
