/*
 * Builds the scrolling list of tasks: a popup frame, a masked viewport, and inside it a vertical
 * list holding a single row. That row is the pattern for the others, so its starting state and
 * child names matter to every copy. The popup component is added before the row is built, because
 * the row's buttons are bound to it.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>"TasksPopup": a list of the active tasks, a row each, copied from the first row as needed.</summary>
public static class TasksPopupBuilder
{
    public const string Name = UIController.TasksPopup;
    public const float RowHeight = 330f;
    public const float RowSpacing = 24f;
    /// <summary>
    /// The cell counts fix the strip widths, and buildRow's offsets of 199 and 201 are half of
    /// those widths, so change them together.
    /// </summary>
    public const int RequirementCells = 3;
    public const int RewardCells = 4;

    public static Popup build(Transform parent, GameObject chipTemplate)
    {
        // Short enough for the landscape screen at the popups' landscape scale.
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(960, 1300), "Tasks");
        var popup = frame.root.AddComponent<TasksPopup>();
        var window = placed("Viewport", frame.body, new Vector2(0.5f, 1f), new Vector2(900, 1150), new Vector2(0, -100), new Vector2(0.5f, 1f));
        // Takes the drags between rows too; the rows scroll under the mask.
        image(window, null, Color.Clear, raycast: true);
        window.AddComponent<RectMask>();
        var scroll = window.AddComponent<ScrollView>();
        // Anchored and pivoted at its top edge, so the first row starts at the top of the
        // viewport. Three rows take 3 * 330 + 2 * 24 = 1038 of its 1150; a fourth brings that to
        // 1392 and needs scrolling.
        var list = placed("Tasks", window.Transform, new Vector2(0.5f, 1f), new Vector2(880, RowHeight), new Vector2(0, 0), new Vector2(0.5f, 1f));
        scroll.Content = list.RectTransform;
        var layout = list.AddComponent<VerticalLayout>();
        layout.Spacing = RowSpacing;
        popup.tasksGroup = list.Transform;
        buildRow(list.Transform, popup, chipTemplate);
        return frame.popup;
    }

    private static void buildRow(Transform list, TasksPopup popup, GameObject chipTemplate)
    {
        var row = placed("Row", list, new Vector2(0.5f, 1f), new Vector2(880, RowHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        image(row, Sprite.Rounded(0.16f), Theme.Tile, raycast: true);
        image(stretched("Edge", row.Transform), Sprite.Outline(0.16f, 5f), Theme.PillEdge);
        var indicator = stretched("Indicator", row.Transform);
        image(indicator, Sprite.Outline(0.16f, 9f), Theme.Buy);
        // Hidden in the pattern row, so a copy starts without the highlight unless it is taken
        // from a row that shows it.
        indicator.SetActive(false);

        text(placed("TitleText", row.Transform, new Vector2(0f, 1f), new Vector2(540, 72), new Vector2(30, -46), new Vector2(0f, 0.5f)), "", Readability.MinPopupTextSize, Theme.Ink, TextAlign.Left);
        // Three cells of 120 with gaps of 19.2 are 398.4 wide; half of that plus 30 puts the
        // strip's left edge in line with the title.
        TaskCellBuilder.buildStrip("Items", row.Transform, new Vector2(0f, 0.5f), new Vector2(30 + 199, -14), RequirementCells, 120, chipTemplate, "CounterBg");
        text(placed("RewardsLabel", row.Transform, new Vector2(1f, 1f), new Vector2(280, 72), new Vector2(-30, -46), new Vector2(1f, 0.5f)), "Rewards", Readability.MinPopupTextSize, Theme.InkSoft, TextAlign.Right, bold: false);
        TaskCellBuilder.buildStrip(TaskCells.RewardsName, row.Transform, new Vector2(1f, 1f), new Vector2(-30 - 201, -136), RewardCells, 90, chipTemplate, null);

        // The way to the furniture: the room screen with the pointer on its bubble.
        var go = PopupFrameBuilder.labelledButton("GoButton", row.Transform, new Vector2(1f, 0f), new Vector2(150, 88), new Vector2(-30 - 75 - 190, 60),
            Theme.SpeedUp, Theme.SpeedUpEdge, "Go", Readability.MinPopupTextSize, () => { });
        // Half its width of 170 plus 30 keeps the right margin; the 190 in the Go button's offset
        // is this width plus a gap of 20. Both callbacks are empty because bind below connects the
        // buttons.
        var complete = PopupFrameBuilder.labelledButton("CompleteButton", row.Transform, new Vector2(1f, 0f), new Vector2(170, 88), new Vector2(-30 - 85, 60),
            Theme.Buy, Theme.BuyEdge, "Done!", Readability.MinPopupTextSize, () => { });

        // Bound to the row each is in, also in rows copied from this one.
        row.AddComponent<TaskRowActions>().bind(popup, go.GetComponent<Button>()!, complete.GetComponent<Button>()!);
    }
}
