using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content.Scenes;

namespace Homemerge.Game.Ui;

/// <summary>
/// Where the focus starts when a popup opens: the way on that the popup is there for, by the
/// names of its buttons in order of preference (the first of a name in reading order, if it
/// can be pressed). A popup not listed, or with none of them usable, starts on its first
/// button that is not the close button, and on that button when it has no other.
/// </summary>
public static class FocusDefaults
{
    public static readonly IReadOnlyDictionary<string, string[]> table = new Dictionary<string, string[]>
    {
        // Complete when the task can be completed; otherwise only closing is left.
        [UIController.TaskPopup] = new[] { "CompleteButton", PopupFrameBuilder.CloseButtonName },
        // The first task that can be completed, else the first to go and make things for.
        [UIController.TasksPopup] = new[] { "CompleteButton", "GoButton" },
        [UIController.VariantsPopup] = new[] { "SelectButton" },
        [UIController.RoomFinishedPopup] = new[] { RoomFinishedPopupBuilder.ContinueButton },
        [UIController.LevelPopup] = new[] { "LevelUpButton", PopupFrameBuilder.CloseButtonName },
        [UIController.EnergyPopup] = new[] { "BuyButton" },
        // A question about spending starts on the answer that spends nothing.
        [UIController.ConfirmPopup] = new[] { "NoButton" },
        [TutorialBuilder.PopupName] = new[] { "NextButton" },
    };

    /// <summary>The default among a popup's targets, sorted in reading order; none when it has none.</summary>
    public static object? of(string popupName, IReadOnlyList<FocusTarget> sorted)
    {
        if (table.TryGetValue(popupName, out var names))
            foreach (var name in names)
                foreach (var t in sorted)
                    if (t.Key is GameObject go && go.Name == name) return go;
        foreach (var t in sorted)
            if (t.Key is GameObject { Name: not PopupFrameBuilder.CloseButtonName }) return t.Key;
        return sorted.Count > 0 ? sorted[0].Key : null;
    }
}
