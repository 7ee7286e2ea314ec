using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>New chips take the pictures and overlays of removed ones: they must look like chips made from scratch.</summary>
[Collection("Game")]
public sealed class ChipRecyclingTests
{
    private const int Cell = 24;
    // Items made after the removals, with their cover: each also shows its overlays.
    private static readonly (string Id, int Trash)[] Items = { ("Tool_2", 0), ("Tool_4", 2), ("Tool_1", 1), ("Tool_3", 0) };

    /// <summary>What a chip's objects show: every object's path, switch, place and size, and every picture and text.</summary>
    private static List<string> look(Chip chip)
    {
        var lines = new List<string>();
        void visit(Transform t, string path)
        {
            var go = t.GameObject;
            var rect = go.RectTransform!;
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{path} active={go.ActiveSelf} pos={rect.AnchoredPosition} size={rect.SizeDelta} scale={t.LocalScale}"));
            foreach (var c in go.Components)
            {
                if (c is Image image) lines.Add($"{path} image {image.Sprite?.Name} {image.Color} {image.Material} fill={image.Fill}:{image.FillAmount} on={image.Enabled}");
                else if (c is Text text) lines.Add($"{path} text '{text.Value}' {text.Color} on={text.Enabled}");
            }
            for (var i = 0; i < t.ChildCount; i++) visit(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name);
        }
        visit(chip.Transform, "Chip");
        return lines;
    }

    private static List<List<string>> madeInAFreshGame()
    {
        using var host = HeadlessHost.Start();
        // No removal yet, so every chip is copied from the template.
        Platform.Random = new ScriptedRandom();
        // Ids as in the other game: a covered chip's box picture follows its id.
        Chip.lastId = 1000;
        var free = Enumerable.Range(0, FieldController.instance!.cellsList.Count).Where(c => B.chipIn(c) == null).ToList();
        var looks = new List<List<string>>();
        foreach (var (id, trash) in Items)
        {
            var chip = B.put(id, free[looks.Count], trash);
            chip.select();
            host.Frames(1);
            looks.Add(look(chip));
        }
        return looks;
    }

    [Fact]
    public void a_chip_made_of_removed_chips_objects_looks_like_one_made_from_scratch()
    {
        var expected = madeInAFreshGame();

        using var host = B.emptyBoard();
        // Chips in every state a removed chip can leave behind: greyed, covered, selected, lifted, bursting, a bubble.
        var greyed = B.put("Tool_5", Cell, trash: 1);
        var covered = B.put("Tool_6", Cell + 1, trash: 2);
        covered.showWeb(true);
        var selected = B.put("Tool_3", Cell + 2);
        selected.select();
        var bubble = B.put("Tool_7", Cell + 3);
        bubble.isBubble = true;
        bubble.bubbleCreatedTime = host.Clock.UtcNow;
        host.Frames(2);
        host.Drag(selected.GameObject, B.cell(Cell + 4).GameObject);
        host.Step(0.2);
        // One is taken away while a finger holds it up off the board, its icon still pulsing from the tap.
        var held = B.put("Tool_8", Cell + 5);
        host.Tap(held.GameObject);
        var centre = HeadlessHost.CentreOf(held.GameObject);
        PointerRouter.PointerDown(centre);
        PointerRouter.PointerMove(centre + new Vector2(70, 40));
        host.Frames(3);
        Assert.True(held.isDragging);
        var reused = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var chip in new[] { greyed, covered, selected, bubble, held })
        {
            reused.Add(chip.icon);
            chip.remove();
        }

        // The same chances as in the fresh game (a box picture is picked at random).
        Platform.Random = new ScriptedRandom();
        Chip.lastId = 1000;
        var made = new List<Chip>();
        for (var i = 0; i < Items.Length; i++)
        {
            var chip = B.put(Items[i].Id, Cell + i, Items[i].Trash);
            chip.select();
            host.Frames(1);
            Assert.Contains(chip.icon, reused);
            Assert.Equal(expected[i], look(chip));
            made.Add(chip);
        }
        // The finger that held the removed chip lets go: nothing of it reaches the chips now made of its objects.
        PointerRouter.PointerUp(centre + new Vector2(70, 40));
        host.Frames(1);
        Assert.All(made, c => Assert.False(c.isDragging));
        Assert.Equal(new[] { "Tool_2", "Tool_4", "Tool_1", "Tool_3" }, made.Select(c => B.layout()[c.cellId]));
    }

    [Fact]
    public void a_tap_begun_on_a_removed_chip_does_not_reach_the_chip_made_of_its_objects()
    {
        using var host = B.emptyBoard();
        var first = B.put("Tool_2", Cell);
        host.Frames(1);
        var centre = HeadlessHost.CentreOf(first.GameObject);
        PointerRouter.PointerDown(centre);
        var tile = first.Transform.Find("Tile");
        first.remove();
        var next = B.put("Tool_3", Cell);
        host.Frames(1);
        Assert.Same(tile, next.Transform.Find("Tile"));

        PointerRouter.PointerUp(centre);
        host.Frames(1);

        Assert.Null(Chip.instance);
    }

    [Fact]
    public void a_removed_chip_told_to_show_itself_changes_nothing_of_the_chip_made_of_its_objects()
    {
        using var host = B.emptyBoard();
        var removed = B.put("Tool_6", Cell, trash: 1);
        host.Frames(1);
        removed.remove();
        var next = B.put("Tool_2", Cell);
        next.select();
        host.Frames(1);
        Assert.Same(removed.icon, next.icon);
        var before = look(next);

        removed.updateView();
        removed.updatePicture();
        removed.showSelection(false);
        host.Frames(1);

        Assert.Equal(before, look(next));
    }
}
