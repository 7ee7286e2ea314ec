namespace Homemerge.Game.Content;

/// <summary>One tutorial step as written in Content/Tutorial/steps.json.</summary>
public sealed class TutorialStepData
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string desc { get; set; } = "";

    /// <summary>The text for a player on keys or a pad, naming {confirm} and {move}; none when the text names no taps.</summary>
    public string? keysDesc { get; set; }
    public float delayBefore { get; set; }
    public string type { get; set; } = "Popup";
    public string characterImage { get; set; } = "VelkaDefault";

    /// <summary>Named scene actions run when the step shows (see <see cref="Scenes.TutorialBuilder"/>).</summary>
    public List<string> eventsOnShow { get; set; } = new();

    /// <summary>The named button a Click step waits for.</summary>
    public string? button { get; set; }

    public bool autoCheck { get; set; } = true;
    public bool isSave { get; set; }
    public int plusStepForSave { get; set; }
}
