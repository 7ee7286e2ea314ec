/*
 * Builds the window for one task from a shared popup frame, with needed items above, rewards below
 * and a button to complete it. The frame comes first, because its root carries the TaskPopup
 * component and its body holds the pieces handed to that component's fields. Title and description
 * start empty and the cells hidden, so they show no task until one is filled in.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>"TaskPopup": one task opened from its bubble in the room.</summary>
public static class TaskPopupBuilder
{
    public const string Name = UIController.TaskPopup;

    public static Popup build(Transform parent, GameObject chipTemplate)
    {
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(880, 1000), "", titleWidth: 720);
        var popup = frame.root.AddComponent<TaskPopup>();
        popup.titleText = PopupFrameBuilder.titleText(frame);
        popup.descText = text(placed("DescText", frame.body, new Vector2(0.5f, 1f), new Vector2(800, 128), new Vector2(0, -128)), "", Readability.MinPopupTextSize, Theme.Ink, bold: false);
        text(placed("NeedsLabel", frame.body, new Vector2(0.5f, 1f), new Vector2(780, 66), new Vector2(0, -228)), "You need", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);
        // A counter background name gives these cells a held/needed pill; the null passed for the
        // rewards gives them a hidden "x2" tag instead.
        popup.itemsTr = TaskCellBuilder.buildStrip("Items", frame.body, new Vector2(0.5f, 1f), new Vector2(0, -354), 3, 160, chipTemplate, "CountBg");
        text(placed("RewardsLabel", frame.body, new Vector2(0.5f, 1f), new Vector2(780, 66), new Vector2(0, -530)), "Rewards", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);
        popup.rewardsTr = TaskCellBuilder.buildStrip(TaskCells.RewardsName, frame.body, new Vector2(0.5f, 1f), new Vector2(0, -640), 4, 120, chipTemplate, null);
        // The tutorial finds this button by the path Body/CompleteButton, so a rename breaks any
        // step that names TaskComplete.
        var complete = PopupFrameBuilder.labelledButton("CompleteButton", frame.body, new Vector2(0.5f, 0f), new Vector2(380, 120), new Vector2(0, 96),
            Theme.Buy, Theme.BuyEdge, "Complete", Readability.MinPopupTextSize, popup.completeClick);
        popup.completeButton = complete.GetComponent<Button>();
        return frame.popup;
    }

}
