namespace Homemerge.Game.Content;

/// <summary>The tutorial as written in Content/Tutorial/steps.json.</summary>
public sealed class TutorialFile
{
    /// <summary>A saved step below this wipes the save at start: the player left during the introduction.</summary>
    public int stepBeforeDeleteAll { get; set; }

    public List<TutorialStepData> steps { get; set; } = new();
}
