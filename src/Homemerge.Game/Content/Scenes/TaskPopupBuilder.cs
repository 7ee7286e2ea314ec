/*
 * Builds the popup for a single task inside the shared frame from PopupFrameBuilder. The TaskPopup
 * component is added to the frame's root first, because the texts, cell strips and button made
 * afterwards are stored in its fields or call its methods. Texts start empty and cells hidden, to
 * be filled when a task is shown.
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
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(860, 1000), "", titleWidth: 700);
        var popup = frame.root.AddComponent<TaskPopup>();
        popup.titleText = PopupFrameBuilder.titleText(frame);
        popup.descText = text(placed("DescText", frame.body, new Vector2(0.5f, 1f), new Vector2(760, 70), new Vector2(0, -120)), "", 40, Theme.Ink, bold: false);
        text(placed("NeedsLabel", frame.body, new Vector2(0.5f, 1f), new Vector2(760, 44), new Vector2(0, -200)), "You need", 32, Theme.InkSoft, bold: false);
        // The background name selects requirement cells with a count pill. Three cells of 170 with
        // gaps of 27.2 make a strip 564.4 wide, inside the 860 frame.
        popup.itemsTr = TaskCellBuilder.buildStrip("Items", frame.body, new Vector2(0.5f, 1f), new Vector2(0, -330), 3, 170, chipTemplate, "CountBg");
        text(placed("RewardsLabel", frame.body, new Vector2(0.5f, 1f), new Vector2(760, 44), new Vector2(0, -485)), "Rewards", 32, Theme.InkSoft, bold: false);
        // Null selects reward cells, with a hidden corner count instead of a pill; four cells of
        // 110 come to 492.8 wide.
        popup.rewardsTr = TaskCellBuilder.buildStrip(TaskCells.RewardsName, frame.body, new Vector2(0.5f, 1f), new Vector2(0, -590), 4, 110, chipTemplate, null);
        var complete = PopupFrameBuilder.labelledButton("CompleteButton", frame.body, new Vector2(0.5f, 0f), new Vector2(360, 120), new Vector2(0, 110),
            Theme.Buy, Theme.BuyEdge, "Complete", 48, popup.completeClick);
        popup.completeButton = complete.GetComponent<Button>();
        return frame.popup;
    }

}
