/*
 * Checks the item info popup, which shows a chip's chain with one cell per level. The tests put
 * chips on an emptied board, open the popup through showInfoClick, the panel's button or
 * showPopup, and run a frame before reading it. Most use the Fixtures window, which must be built
 * after the board because it takes over the popup's name in UIController.popups; the last one
 * reads the scene's own popup.
 */
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Tasks;

[Collection("Game")]
public sealed class InfoPopupTests
{
    /// <summary>
    /// Tests that need a second chip put it in Cell + 1, so that cell has to exist as well.
    /// </summary>
    private const int Cell = 24;

    /// <summary>
    /// The paint brush chain has five levels and the window ten cells, so the last five are hidden.
    /// </summary>
    private static readonly string[] tail = Enumerable.Repeat("hidden", 5).ToArray();

    /// <summary>
    /// Level 2 has been reached, so 1 and 2 are known. A task asking for PaintBrush_4 uncovers only
    /// 4 and leaves 3 covered; asking for a known level or for another chain changes nothing.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "known:1", "known:2", "covered", "covered", "covered" })]
    [InlineData("PaintBrush_4", new[] { "known:1", "known:2", "covered", "known:4", "covered" })]
    [InlineData("PaintBrush_1", new[] { "known:1", "known:2", "covered", "covered", "covered" })]
    [InlineData("Tool_4", new[] { "known:1", "known:2", "covered", "covered", "covered" })]
    public void levels_reached_or_asked_for_by_a_task_show_and_the_others_stay_covered(string required, string[] chain)
    {
        using var host = B.emptyBoard();
        var window = Fixtures.infoPopup(cellCount: 10);
        ItemsController.activeTaskRequirement = i => i.id == required;
        var chip = B.put("PaintBrush_2", Cell);
        chip.maxLevelOpened = 2;
        host.Frames(1);

        chip.showInfoClick();
        host.Frames(1);

        Assert.True(UIController.isPopupOpen(UIController.InfoPopup));
        Assert.Equal(chain.Concat(tail), window.cellStates());
        Assert.Equal(" Paint Brush", window.title.Value);
        for (var i = 0; i < chain.Length; i++)
        {
            // Cell i stands for level i + 1. Covered cells are skipped, as their icon is not on
            // show.
            var icon = window.cells.GetChild(i).Find("Active/Icon")!.GameObject.GetComponent<Engine.Ui.Image>()!;
            if (chain[i] != "covered") Assert.Same(B.item($"PaintBrush_{i + 1}").icon, icon.Sprite);
        }
        // Drawing uses up the static infoChip; a later opening without a chip depends on it being
        // null.
        Assert.Null(InfoPopup.infoChip);
    }

    [Fact]
    public void shown_again_without_a_new_chip_it_draws_the_selected_chips_chain()
    {
        using var host = B.emptyBoard();
        var window = Fixtures.infoPopup(cellCount: 10);
        var brush = B.put("PaintBrush_2", Cell);
        var tool = B.put("Tool_3", Cell + 1);
        host.Frames(1);
        // The tool stays selected while the brush's info is opened, which shows that an explicitly
        // given chip wins over the selection.
        tool.select();

        brush.showInfoClick();
        host.Frames(1);
        Assert.Equal(" Paint Brush", window.title.Value);
        window.popup.GameObject.SetActive(false);

        // Opened by name, with no chip handed over, so the popup falls back to the selected tool
        // and its eight levels.
        UIController.showPopup(UIController.InfoPopup);
        host.Frames(1);
        Assert.Equal(" Tool", window.title.Value);
        Assert.Equal(8, window.cellStates().Count(s => s != "hidden"));
        Assert.StartsWith("known:3", window.cellStates()[2]);
    }

    [Fact]
    public void the_panels_info_button_opens_the_chain_of_the_selected_chip()
    {
        using var host = B.emptyBoard();
        var window = Fixtures.infoPopup(cellCount: 10);
        var panel = Fixtures.itemPanel();
        var chip = B.put("CleaningTool_4", Cell);
        host.Frames(1);
        // The tap selects the chip; the info button acts on Chip.instance and needs that selection
        // first.
        host.Tap(chip.GameObject);

        panel.info.Click();
        host.Frames(1);

        Assert.Equal(" Cleaning Tool", window.title.Value);
        Assert.Equal(6, window.cellStates().Count(s => s != "hidden"));
    }

    /// <summary>
    /// The first letter is a capital too, which is why the titles begin with a space.
    /// </summary>
    [Theory]
    [InlineData(ItemType.PaintBrush, " Paint Brush")]
    [InlineData(ItemType.CabinetForCleaningTools, " Cabinet For Cleaning Tools")]
    [InlineData(ItemType.Tool, " Tool")]
    public void the_title_puts_a_space_before_every_capital(ItemType type, string title)
    {
        Assert.Equal(title, InfoPopup.spacedTitle(type.ToString()));
    }

    [Fact]
    public void the_chips_own_level_is_marked_and_a_source_shows_what_it_drops_in_place_of_the_hint()
    {
        using var host = B.emptyBoard();
        var popup = UIController.popups[UIController.InfoPopup].GameObject.GetComponent<InfoPopup>()!;
        var cells = popup.cellsGroup!;
        // Lists the indexes of marked cells, one below the level. ActiveInHierarchy leaves out a
        // mark whose cell or "Active" part is hidden.
        List<int> marked() => Enumerable.Range(0, cells.ChildCount).Where(i => cells.GetChild(i).Find("Active/Current")!.GameObject.ActiveInHierarchy).ToList();
        var source = B.put("Toolbox_2", Cell);
        var plain = B.put("Tool_3", Cell + 1);
        host.Frames(1);

        source.showInfoClick();
        host.Frames(1);
        Assert.Equal(new[] { 1 }, marked());
        // The row may hold inactive cells, so only active children named "Drop" count, in order.
        var shown = popup.dropsRow!.Children.Where(c => c.GameObject.Name == "Drop" && c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponent<Engine.Ui.Image>()!.Sprite).ToList();
        var drops = InfoPopup.dropsOf(source.item);
        Assert.NotEmpty(drops);
        Assert.Equal(drops.Distinct().Count(), drops.Count);
        // dropsOf lists each item once, and the row shows no more than the first MaxDropsShown of
        // them.
        Assert.Equal(drops.Take(InfoPopup.MaxDropsShown).Select(i => i.icon), shown);
        Assert.False(popup.hintText!.GameObject.ActiveSelf);

        // The same popup is used again for a chip that drops nothing, so the mark must move to
        // level 3 and the drops row must give way to the hint.
        popup.GameObject.SetActive(false);
        plain.showInfoClick();
        host.Frames(1);
        Assert.Equal(new[] { 2 }, marked());
        Assert.False(popup.dropsRow.GameObject.ActiveSelf);
        Assert.True(popup.hintText.GameObject.ActiveSelf);
    }
}
