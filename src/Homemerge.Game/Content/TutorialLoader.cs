/*
 * Reads the tutorial file, checks its steps in order and then the wipe threshold, and hands the
 * same data object back. The first bad value throws a ContentException; for a step it carries the
 * index and id, so the entry can be found in the file.
 */
using Homemerge.Engine.Assets;
using Homemerge.Game.Tutorial;

namespace Homemerge.Game.Content;

/// <summary>Reads and checks the tutorial; names of buttons and scene actions are checked by the scene builder.</summary>
public static class TutorialLoader
{
    public const string File = "Tutorial/steps.json";

    public static TutorialFile load(string root)
    {
        var data = JsonContent.ReadFile(root, File, ContentJson.Files.TutorialFile);
        for (var i = 0; i < data.steps.Count; i++)
        {
            var s = data.steps[i];
            var entry = $"step {i} '{s.id}'";
            if (!Enum.TryParse<TutorialStepType>(s.type, ignoreCase: false, out var type) || !Enum.IsDefined(type))
                throw new ContentException(File, entry, $"type '{s.type}' is not Popup, Click, Merge or ClickSource");
            if (!Enum.TryParse<TutorialPopupImage>(s.characterImage, ignoreCase: false, out var image) || !Enum.IsDefined(image))
                throw new ContentException(File, entry, $"characterImage '{s.characterImage}' is not VelkaDefault, VelkaSmile or OndriDefault");
            // The step whose id is TaskClickId is the one Click step that may leave its button
            // out.
            if (type == TutorialStepType.Click && s.id != TutorialController.TaskClickId && string.IsNullOrEmpty(s.button))
                throw new ContentException(File, entry, "a Click step needs a button");
            if (s.delayBefore < 0 || s.plusStepForSave < 0) throw new ContentException(File, entry, "delays and skipped steps cannot be negative");
        }
        // The step count itself is allowed: with 5 steps, 0 to 5 pass and 6 is refused.
        if (data.stepBeforeDeleteAll < 0 || data.stepBeforeDeleteAll > data.steps.Count)
            throw new ContentException(File, "stepBeforeDeleteAll", $"{data.stepBeforeDeleteAll} is not a step index");
        return data;
    }
}
