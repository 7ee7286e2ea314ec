/*
 * Checks what a player sees and feels of a chip: its pictures, the drawing order of its overlays,
 * lifting and setting down, the fade after a sale and the flight out of the bag. The tests look at
 * the chip's own scene objects, such as children, scale, shadow and position, and either assert
 * before any frame has run or step the host long enough for an animation to end. Pointer input
 * goes through the real routing, by host taps or by PointerRouter.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>How chips look from their first frame, and how they are held, sold and sent back.</summary>
[Collection("Game")]
public sealed class ChipFeelTests
{
    private const int Cell = 24;

    [Fact]
    public void a_new_board_shows_its_real_pictures_and_covers_before_any_frame_runs()
    {
        using var host = HeadlessHost.Start();
        // Start-up has run its first frame; chips made during it have not had one of their own.
        foreach (var chip in ItemsController.chips.Where(c => c.inField))
        {
            Assert.Same(chip.item.icon, chip.icon.Sprite);
            // Trash 2 is drawn as a box and trash 1 as a web, and a chip with neither value must
            // show neither cover.
            Assert.Equal(chip.trash == 2, chip.boxIcon.ActiveSelf);
            Assert.Equal(chip.trash == 1, chip.webIcon.ActiveSelf);
        }
        // Makes sure the loop met at least one boxed chip, without which its box check would only
        // have seen hidden boxes.
        Assert.Contains(ItemsController.chips, c => c.trash == 2);

        // Made after start-up and checked without running a frame, so picture and level must be
        // set by create itself.
        var made = Chip.create(B.item("Flower_3"), FieldController.firstFreeCellId);
        Assert.Same(made.item.icon, made.icon.Sprite);
        Assert.Equal("3", made.levelText!.Value);
    }

    /// <summary>
    /// Each row names its parts out of drawing order. In the first the checkmark is made before the
    /// web and the frame, though it has to end up above both.
    /// </summary>
    public static TheoryData<string[]> overlayOrders => new()
    {
        new[] { Chip.CheckmarkPart, Chip.WebPart, Chip.SelectionPart },
        new[] { Chip.SelectionPart, Chip.BurstPart, Chip.WebPart, Chip.BoxPart },
        new[] { Chip.InfoPart, Chip.SelectionPart, Chip.CheckmarkPart, Chip.WebPart },
    };

    [Theory]
    [MemberData(nameof(overlayOrders))]
    public void overlays_made_in_any_order_take_their_place_in_the_chips_drawing_order(string[] made)
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", Cell);
        foreach (var part in made)
        {
            // Reading the property is enough to make the overlay, so the value is thrown away. A
            // part name not listed here falls through to the burst.
            _ = part switch
            {
                Chip.SelectionPart => chip.selectionIcon,
                Chip.WebPart => chip.webIcon,
                Chip.BoxPart => chip.boxIcon,
                Chip.CheckmarkPart => chip.checkmarkIcon,
                Chip.InfoPart => chip.infoIcon,
                _ => chip.burstPS,
            };
        }

        // The frame under the picture (never across its badge), the web over it, the rest above.
        var full = new[] { "Shadow", "Tile", Chip.SelectionPart, "Icon", Chip.WebPart, Chip.BoxPart, Chip.BubblePart, Chip.CheckmarkPart, Chip.RechargePart, Chip.InfoPart, Chip.BurstPart };
        var children = Enumerable.Range(0, chip.Transform.ChildCount).Select(i => chip.Transform.GetChild(i).GameObject.Name).ToArray();
        // Filtering the full order by the parts present keeps their relative order, so one list
        // serves every row. A child with an unknown name fails here too.
        Assert.Equal(full.Where(n => children.Contains(n)), children);
        // Shadow, Tile and Icon are there from the start, and only the overlays asked for are
        // added: three made give six children.
        Assert.Equal(3 + made.Length, children.Length);
    }

    [Fact]
    public void a_held_chip_lifts_and_sets_down_at_its_normal_size()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", Cell);
        host.Frames(1);
        var rest = chip.shadow!.GameObject.RectTransform!.AnchoredPosition;
        var from = Engine.Ui.UiTree.CentreOf(chip.GameObject);

        Engine.Input.PointerRouter.PointerDown(from);
        host.Frames(1);
        // Pressing alone does not lift the chip in this test; the move of 40 starts the drag, and
        // the 0.3 seconds after it let the lift reach its full scale.
        Engine.Input.PointerRouter.PointerMove(from + new System.Numerics.Vector2(40, 0));
        host.Step(0.3);
        Assert.True(chip.isDragging);
        Assert.Equal(Chip.LiftScale, chip.Transform.LocalScale.X, 3);
        Assert.NotEqual(rest, chip.shadow.GameObject.RectTransform!.AnchoredPosition);

        Engine.Input.PointerRouter.PointerUp(from + new System.Numerics.Vector2(40, 0));
        host.Step(0.5);
        Assert.Equal(1f, chip.Transform.LocalScale.X, 3);
        Assert.Equal(rest, chip.shadow.GameObject.RectTransform!.AnchoredPosition);
        // The local position is measured from the parent, so zero means the chip is centred again
        // and keeps no offset from the drag.
        Assert.Equal(System.Numerics.Vector3.Zero, chip.Transform.LocalPosition);
    }

    [Fact]
    public void a_sold_chip_fades_where_it_stood_while_its_cell_is_free_at_once()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_3", Cell);
        host.Frames(1);
        chip.select();
        GameUI.instance!.sellChipClick();

        var cell = FieldController.instance!.cellsList[Cell];
        // Asserted before any frame runs. The fading picture is already a child of the cell, so a
        // free cell is not the same as a cell without children.
        Assert.True(FieldController.isFree(cell));
        Assert.NotNull(cell.Find(LeaveEffect.Name));
        host.Step(LeaveEffect.Seconds + 0.2);
        Assert.Null(cell.Find(LeaveEffect.Name));
    }

    [Fact]
    public void the_i_on_a_bag_chip_opens_its_chain_and_a_chip_sent_back_flies_straight_to_its_cell()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", Cell);
        Fixtures.intoInventory(chip);
        UIController.showPopup(UIController.InventoryPopup);
        host.Step(0.3);

        // The icon lies on a chip that itself reacts to taps, so the test also checks that this
        // tap did not send the chip out of the bag.
        host.Tap(chip.infoIcon);
        host.Step(0.3);
        Assert.True(UIController.isPopupOpen(UIController.InfoPopup));
        Assert.True(chip.inInventory);
        UIController.hidePopup(UIController.InfoPopup);
        host.Step(0.3);

        // Read before the tap, because the chip will take this cell and the first free one will
        // then be another.
        var target = FieldController.firstFreeCellId;
        var cellPosition = FieldController.instance!.cellsList[target].Position;
        var start = chip.Transform.Position;
        host.Tap(chip.GameObject);
        var closest = float.MaxValue;
        // Watches up to 90 frames and keeps the smallest distance. The flying object can be
        // destroyed on arrival, so it is checked again after the frame and before its position is
        // read.
        for (var i = 0; i < 90 && chip.IsAlive; i++)
        {
            host.Frames(1);
            if (chip.IsAlive) closest = Math.Min(closest, System.Numerics.Vector3.Distance(chip.Transform.Position, cellPosition));
        }
        Assert.True(closest < 5f, $"the flight came no nearer than {closest:F0} to cell {target} (from {start})");
        // Looked up by cell and not through the chip variable, whose object may be gone once the
        // flight is over.
        Assert.Equal(target, B.chipIn(target)!.cellId);
    }
}
