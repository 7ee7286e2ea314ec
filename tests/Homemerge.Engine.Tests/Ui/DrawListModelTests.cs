/*
 * Compares UiTree.Collect with a second, simpler way to reach the same list. Make builds a tree,
 * Change alters it at random, and after a round of changes Expected walks the tree while Built
 * asks the engine; Describe turns the items of both into text so that they can be compared. World
 * carries the objects that changes may pick from. One seeded Random drives the building and the
 * changes, so a failing seed can be run again with the same steps.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Pooling;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;
using EngineScene = Homemerge.Engine.Scene.Scene;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>
/// The draw list keeps what it can between builds; whatever the tree went through, it must give
/// what a plain walk of the tree as it stands gives. A board-like tree is changed at random
/// (switches, moves, copies, destruction, layers and masks coming and going) and the two are
/// compared item by item.
/// </summary>
[Collection("Engine")]
public sealed class DrawListModelTests
{
    public DrawListModelTests() => ProcessState.Reset();

    /// <summary>
    /// Cells holds the twelve board cells, which Change does not destroy, so they can be picked
    /// without a check. Nodes holds what may be changed directly and can contain dead objects until
    /// the next change sweeps them out. Recycled holds pooled chips now in use, which are kept out
    /// of Nodes.
    /// </summary>
    private sealed class World
    {
        public EngineScene Scene = null!;
        public readonly List<GameObject> Cells = new();
        public readonly List<GameObject> Nodes = new();
        public GameObject Popups = null!;
        public RecyclingTemplate Recycler = null!;
        public readonly List<GameObject> Recycled = new();
    }

    /// <summary>A main canvas with a board of cells holding chips, a popup layer, and an overlay canvas of its own.</summary>
    private static World Make(Random random)
    {
        var world = new World();
        world.Scene = DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("main");
            var board = UiBuild.Node(canvas.Transform, "board", 0, 0, 700, 900);
            UiBuild.Box(board.Transform, "frame", 0, 0, 700, 900);
            for (var i = 0; i < 12; i++)
            {
                // Four cells to a row: cell 6 lands at column 2, row 1, so at 200, 100.
                var cell = UiBuild.Node(board.Transform, "cell" + i, i % 4 * 100, i / 4 * 100, 100, 100);
                world.Cells.Add(cell);
                world.Nodes.Add(cell);
                // About two cells in three start with a chip, so both empty and filled cells are
                // met.
                if (random.Next(3) > 0) Chip(world, cell.Transform, "chip" + i);
            }
            world.Popups = UiBuild.Node(canvas.Transform, "popups", 0, 0, 700, 900);
            var layer = UiBuild.NestedCanvas(world.Popups.Transform, "popupLayer", overrideSorting: true, sortingOrder: 3);
            UiBuild.Box(layer.Transform, "popupBack", 0, 0, 700, 900);
            Chip(world, layer.Transform, "popupChip");
            var overlay = UiBuild.RootCanvas("overlay", sortingOrder: 1);
            Chip(world, overlay.Transform, "overlayChip");
            // Chips made and given back as the board makes them: their parts are reused under new roots.
            var shelf = UiBuild.Node(canvas.Transform, "shelf", 0, 0, 10, 10);
            // An inactive parent keeps the template out of the draw list.
            shelf.SetActive(false);
            var template = Chip(world, shelf.Transform, "pooled");
            // Chip has just added the template's parts to Nodes. They are taken out again so that
            // no random change alters or destroys what later chips are made from.
            world.Nodes.RemoveAll(n => n.Transform.IsChildOf(shelf.Transform));
            world.Recycler = new RecyclingTemplate(template, shelf.Transform, 4);
        });
        return world;
    }

    /// <summary>A tile with a picture and a badge, as chips are.</summary>
    private static GameObject Chip(World world, Transform parent, string name)
    {
        var tile = UiBuild.Box(parent, name, 0, 0, 100, 100).GameObject;
        var icon = UiBuild.Box(tile.Transform, name + ".icon", 10, 10, 80, 80).GameObject;
        icon.GetComponent<Image>()!.RaycastTarget = false;
        var badge = UiBuild.Box(icon.Transform, name + ".badge", 60, 60, 20, 20).GameObject;
        UiBuild.Box(badge.Transform, name + ".level", 0, 0, 20, 20);
        // The level box is left out, so its place in the list changes through the objects above it
        // and not by being picked itself.
        world.Nodes.AddRange(new[] { tile, icon, badge });
        return tile;
    }

    /// <summary>
    /// A target under a mask reads like "chip3@main/cell3*", and its icon, which takes no hits,
    /// like "chip3.icon@main/cell3". Colour is left out, so a recolour must leave the text as it
    /// was.
    /// </summary>
    private static string Describe(Graphic g, Canvas layer, RectMask? clip, bool target) =>
        $"{g.GameObject.Name}@{layer.GameObject.Name}{(clip != null ? "/" + clip.GameObject.Name : "")}{(target ? "*" : "")}";

    /// <summary>The draw list of a tree, walked from scratch: layers by sorting order, then in the order found.</summary>
    private static List<string> Expected(EngineScene scene)
    {
        var layers = new List<(Canvas Canvas, List<string> Items)>();
        // The parameters are changed on the way down, but they are copies for this call: a new
        // layer or mask reaches the children and not the siblings.
        void visit(Transform t, int layer, RectMask? clip, bool insideCanvas)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf) return;
            if (go.GetComponent<Canvas>() is { } canvas)
            {
                // Returning here skips the whole subtree, including canvases inside it that sort
                // by themselves.
                if (!canvas.Enabled) return;
                // An outermost or overriding canvas opens a layer and drops the mask from outside.
                // Any other nested canvas goes on adding to the layer around it, and its graphics
                // are described with that layer's canvas.
                if (!insideCanvas || canvas.OverrideSorting)
                {
                    layer = layers.Count;
                    layers.Add((canvas, new List<string>()));
                    clip = null;
                }
                insideCanvas = true;
            }
            // The layer is -1 until a canvas has been met, and graphics outside a canvas are not
            // drawn.
            if (layer >= 0)
            {
                // A mask clips what lies under its object and not the object's own graphics,
                // whichever component comes first; hence the value from before the loop is kept.
                var own = clip;
                foreach (var c in go.Components)
                {
                    if (c is Graphic { Enabled: true } g) layers[layer].Items.Add(Describe(g, layers[layer].Canvas, own, g.RaycastTarget));
                    else if (c is RectMask { Enabled: true } m) clip = m;
                }
            }
            for (var n = 0; n < t.ChildCount; n++)
                visit(t.GetChild(t.DrawChildrenReversed ? t.ChildCount - 1 - n : n), layer, clip, insideCanvas);
        }
        foreach (var root in scene.Roots.ToList()) visit(root.Transform, -1, null, insideCanvas: false);
        // Layers with equal order stay in the order they were opened. With popupLayer at 3 and
        // overlay at 1, overlay comes first although it was opened later.
        return layers.Select((l, i) => (l, i)).OrderBy(x => x.l.Canvas.SortingOrder).ThenBy(x => x.i).SelectMany(x => x.l.Items).ToList();
    }

    private static List<string> Built()
    {
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        return items.Select(i => Describe(i.Graphic, i.Layer, i.Clip, i.Target)).ToList();
    }

    /// <summary>One random change of the kinds a game makes to its interface.</summary>
    private static string Change(World world, Random random, ref int made)
    {
        // Destroying an object takes its children along, so dead entries may be anywhere in the
        // list. The cells survive, so there is something left to pick.
        world.Nodes.RemoveAll(n => !n.IsAlive);
        var node = world.Nodes[random.Next(world.Nodes.Count)];
        // Gives 0 to 14: switching on and off has two chances, and 13 falls to the default.
        switch (random.Next(15))
        {
            case 14:
            {
                world.Recycled.RemoveAll(n => !n.IsAlive);
                if (world.Recycled.Count > 0 && random.Next(2) == 0)
                {
                    var given = world.Recycled[random.Next(world.Recycled.Count)];
                    // Taken off the list before it goes back to the pool, so that it cannot be
                    // given back twice.
                    world.Recycled.Remove(given);
                    world.Recycler.Destroy(given);
                    return "give back " + given.Name;
                }
                var cell = world.Cells[random.Next(world.Cells.Count)];
                var chip = world.Recycler.Instantiate(cell.Transform);
                chip.Name = "pooled" + made++;
                world.Recycled.Add(chip);
                return "take " + chip.Name + " into " + cell.Name;
            }
            case 0:
            case 1:
                node.SetActive(!node.ActiveSelf);
                return "switch " + node.Name;
            case 2:
                if (node.GetComponent<Image>() is { } image) image.Enabled = !image.Enabled;
                return "picture " + node.Name;
            case 3:
                if (node.GetComponent<Image>() is { } target) target.RaycastTarget = !target.RaycastTarget;
                return "target " + node.Name;
            case 4:
            {
                // A chip moves to another cell, or a lone node hops.
                var cell = world.Cells[random.Next(world.Cells.Count)];
                // Moving a node under its own descendant would close a loop in the tree; a node
                // already inside the cell is left where it is.
                if (node.Transform.IsChildOf(cell.Transform) || cell.Transform.IsChildOf(node.Transform)) return "no move";
                node.Transform.SetParent(cell.Transform);
                return "move " + node.Name + " to " + cell.Name;
            }
            case 5:
                if (random.Next(2) == 0) node.Transform.SetAsFirstSibling();
                else node.Transform.SetAsLastSibling();
                return "reorder " + node.Name;
            case 6:
            {
                var cell = world.Cells[random.Next(world.Cells.Count)];
                Chip(world, cell.Transform, "new" + made++);
                return "new chip in " + cell.Name;
            }
            case 7:
                // Cells stay alive because later changes use them as parents.
                if (world.Cells.Contains(node)) return "no destroy";
                GameObject.Destroy(node);
                return "destroy " + node.Name;
            case 8:
            {
                // A lifted chip gets a layer of its own; set down, it loses it.
                if (node.GetComponent<Canvas>() is { } own)
                {
                    node.DestroyComponent(own);
                    return "unlayer " + node.Name;
                }
                var canvas = node.AddComponent<Canvas>();
                canvas.OverrideSorting = random.Next(3) > 0;
                canvas.SortingOrder = random.Next(-1, 4);
                return "layer " + node.Name;
            }
            case 9:
            {
                // Hidden canvases are included, so a change made while one is out of sight must
                // show when it comes back.
                var canvases = world.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Canvas>(includeInactive: true)).ToList();
                var canvas = canvases[random.Next(canvases.Count)];
                // A root canvas may change its order but is not switched off, which would empty
                // the list for its whole tree.
                if (random.Next(2) == 0) canvas.SortingOrder = random.Next(-1, 4);
                else if (canvas.GameObject.Transform.Parent != null) canvas.Enabled = !canvas.Enabled;
                return "canvas " + canvas.GameObject.Name;
            }
            case 10:
                if (node.GetComponent<RectMask>() is { } mask)
                {
                    if (random.Next(2) == 0) mask.Enabled = !mask.Enabled;
                    else node.DestroyComponent(mask);
                }
                else node.AddComponent<RectMask>();
                return "mask " + node.Name;
            case 11:
                node.Transform.DrawChildrenReversed = !node.Transform.DrawChildrenReversed;
                return "reverse " + node.Name;
            case 12:
            {
                var cell = world.Cells[random.Next(world.Cells.Count)];
                // Otherwise the copy would land inside the very subtree being copied.
                if (cell.Transform.IsChildOf(node.Transform)) return "no copy";
                var copy = GameObject.Instantiate(node, cell.Transform);
                copy.Name = node.Name + "'" + made++;
                world.Nodes.Add(copy);
                return "copy " + node.Name + " into " + cell.Name;
            }
            default:
            {
                var images = node.GetComponentsInChildren<Image>(includeInactive: true);
                if (images.Count == 0) return "no recolour";
                // The expected text stays the same here; this checks that a change of looks does
                // not upset the kept list.
                images[random.Next(images.Count)].Color = new Color(random.NextSingle(), 0, 0, 1);
                return "recolour in " + node.Name;
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_any_run_of_changes_the_list_is_what_a_fresh_walk_gives(int seed)
    {
        var random = new Random(seed);
        var world = Make(random);
        // Builds once before the first change, so that the engine already holds a list which the
        // changes must bring up to date.
        Assert.Equal(Expected(world.Scene), Built());
        var made = 0;
        var history = new List<string>();
        for (var step = 0; step < 400; step++)
        {
            // Now one change, now several between builds, now the same cell over and over (a held chip).
            var changes = random.Next(4) == 0 ? random.Next(2, 5) : 1;
            for (var k = 0; k < changes; k++) history.Add(Change(world, random, ref made));
            // Skips the comparison in about one step of five, so changes of several steps pile up
            // before the next build.
            if (random.Next(5) == 0) continue;
            var expected = Expected(world.Scene);
            var built = Built();
            // The message gives the last eight changes, since the cause may lie a few changes
            // before the build that shows it.
            if (!expected.SequenceEqual(built))
                Assert.Fail($"step {step} after {string.Join(", ", history.TakeLast(8))}:\nexpected {string.Join(" ", expected)}\nbuilt    {string.Join(" ", built)}");
        }
    }
}
