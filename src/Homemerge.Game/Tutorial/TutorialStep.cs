using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>One step of the tutorial: what it shows, what completes it, and how it is saved.</summary>
public sealed class TutorialStep
{
    public string id = "";
    public string name = "";
    public string desc = "";
    public float delayBefore;
    public TutorialStepType type;
    public TutorialPopupImage characterImage;
    public List<Action> eventsOnShow = new();
    public GameObject? goForHand;
    public Button? buttonForClick;
    public bool autoCheck = true;
    public bool isSave;
    public int plusStepForSave;

    /// <summary>The text as shown: each backslash-n of the authored text is a line break.</summary>
    public string shownDesc => desc.Replace("\\n", "\n", StringComparison.Ordinal);
}
