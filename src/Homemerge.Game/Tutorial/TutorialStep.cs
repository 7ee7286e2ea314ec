using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>One step of the tutorial: what it shows, what completes it, and how it is saved.</summary>
public sealed class TutorialStep
{
    public string id = "";
    public string name = "";
    public string desc = "";
    /// <summary>The text when the last input was a key or the pad, with {confirm} and {move} for their names; null: <see cref="desc"/> serves all.</summary>
    public string? keysDesc;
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
    public string shownDesc => lines(desc);

    /// <summary>The text for the device the player used last: keys and pad get the names of what to press.</summary>
    public string descFor(Engine.Input.InputDevice device) =>
        device == Engine.Input.InputDevice.Pointer || keysDesc == null ? shownDesc : TutorialPrompt.fill(lines(keysDesc), device);

    private static string lines(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
