/*
 * Checks the object tree: sibling order, parenting, transforms, activation, cloning, destruction,
 * lookup by path and scene loading. Most tests build a small tree directly, change it, and compare
 * either the tree itself or the lifecycle entries that Recorder components write to the shared
 * Hooks log. Tests that watch one change clear the log just before it, so that hooks from the
 * setup do not count. Holder components carry the references whose copying is checked. Engine
 * state is process-wide, so each test resets it first and the class stays in the non-parallel
 * collection.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Loop;

namespace Homemerge.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class SceneGraphTests
{
    /// <summary>
    /// Hooks registers the clearing of its log with ProcessState, so a test may expect an empty log
    /// without clearing it first.
    /// </summary>
    public SceneGraphTests() => ProcessState.Reset();

    private static string[] Names(Transform t) => t.Children.Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void Children_keep_sibling_order_through_reorder_and_reparent()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        var c = new GameObject("c", root.Transform);
        Assert.Equal(new[] { "a", "b", "c" }, Names(root.Transform));
        Assert.Same(root.Transform, b.Transform.Parent);
        Assert.Equal(1, b.Transform.SiblingIndex);

        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, Names(root.Transform));
        c.Transform.SetAsLastSibling();
        // The index is the place the child ends up in, counted without the child itself: taking a
        // out of a, b, c leaves b, c, and inserting it at 1 gives b, a, c.
        a.Transform.SiblingIndex = 1;
        Assert.Equal(new[] { "b", "a", "c" }, Names(root.Transform));

        var other = new GameObject("other");
        a.Transform.SetParent(other.Transform);
        Assert.Equal(new[] { "b", "c" }, Names(root.Transform));
        Assert.Equal(new[] { "a" }, Names(other.Transform));
        Assert.Same(other.Transform, a.Transform.Parent);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var grandChild = new GameObject("grandChild", child.Transform);
        // The refusal must come before any link changes. The two checks after it would catch a
        // tree left half moved.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(grandChild.Transform));
        Assert.Same(child.Transform, grandChild.Transform.Parent);
        Assert.Null(root.Transform.Parent);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_position()
    {
        var from = new GameObject("from");
        from.Transform.LocalPosition = new Vector3(10, 0, 0);
        var to = new GameObject("to");
        to.Transform.LocalPosition = new Vector3(0, 5, 0);
        to.Transform.LocalScale = new Vector3(2, 2, 2);
        var moved = new GameObject("moved", from.Transform);
        moved.Transform.LocalPosition = new Vector3(1, 1, 0);

        moved.Transform.SetParent(to.Transform, worldPositionStays: true);

        // The world position is (10, 0, 0) + (1, 1, 0) = (11, 1, 0) and must survive the move.
        // Under the new parent the local position is the offset (11, -4, 0) divided by the scale
        // of 2, which is (5.5, -2, 0).
        AssertNear(new Vector3(11, 1, 0), moved.Transform.Position);
        AssertNear(new Vector3(5.5f, -2, 0), moved.Transform.LocalPosition);
    }

    [Fact]
    public void World_rotation_applies_the_local_rotation_first_then_the_parent()
    {
        var parent = new GameObject("parent");
        // Turns about two different axes make the order visible. Pitching +Z by 90 first gives -Y,
        // which the parent's turn about Y leaves alone; in the opposite order the direction would
        // end up along X.
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // What the matrices (and so the renderer) do to a direction must agree with Rotation.
        var direction = new Vector3(0, 0, 1);
        var byMatrix = Vector3.TransformNormal(direction, child.Transform.LocalToWorld);
        var byRotation = Vector3.Transform(direction, child.Transform.Rotation);
        AssertNear(byMatrix, byRotation);
    }

    /// <summary>
    /// All pitches lie within 90 degrees of level, 350 being the same as -10. Beyond that a second
    /// set of angles describes the same rotation, and the angles could not be expected back
    /// unchanged. The large values also check that angles are read back from 0 to 360, not as
    /// negatives.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 130, 300)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var obj = new GameObject("obj");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = obj.Transform.LocalEulerAngles;
        var again = MathUtil.FromEulerDegrees(back);
        // Same rotation (either sign of the quaternion) and the same angles.
        Assert.True(MathF.Abs(Quaternion.Dot(again, obj.Transform.LocalRotation)) > 0.9999f);
        AssertNear(new Vector3(x, y, z), back);
    }

    /// <summary>
    /// The third row is the telling one: the child keeps its own flag on under an inactive root,
    /// yet neither it nor the leaf counts as active in the hierarchy.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void Active_in_hierarchy_needs_every_ancestor_active(bool rootActive, bool childActive, bool childSelf, bool leafInHierarchy)
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var leaf = new GameObject("leaf", child.Transform);
        root.SetActive(rootActive);
        child.SetActive(childActive);

        Assert.Equal(childSelf, child.ActiveSelf);
        Assert.True(leaf.ActiveSelf);
        Assert.Equal(leafInHierarchy, leaf.ActiveInHierarchy);
        Assert.Equal(rootActive && childActive, child.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_an_object_disables_its_subtree_and_activating_enables_it_again()
    {
        var root = new GameObject("root");
        root.AddComponent<Recorder>();
        var child = new GameObject("child", root.Transform);
        child.AddComponent<Recorder>();
        var sleeping = new GameObject("sleeping", root.Transform);
        // Switched off by its own flag before it gets its component, so that switching the root
        // off and on must not wake it.
        sleeping.SetActive(false);
        sleeping.AddComponent<Recorder>();
        // Lets the components start before the log is cleared. An OnStart seen after reactivation
        // would then be a second one, which is not allowed.
        FrameLoop.RunFrame(0.1);
        Hooks.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, Hooks.Log);
        FrameLoop.RunFrame(0.1);
        // Still the two disable entries: an inactive subtree gets no updates from a frame.
        Assert.Equal(2, Hooks.Log.Count);

        Hooks.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, Hooks.Log);
        FrameLoop.RunFrame(0.1);
        Assert.DoesNotContain("OnStart", Hooks.Of("root"));
        Assert.Contains("OnUpdate", Hooks.Of("child"));
        Assert.Empty(Hooks.Of("sleeping"));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_back_enables()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var shown = new GameObject("shown");
        var item = new GameObject("item", shown.Transform);
        item.AddComponent<Recorder>();
        Hooks.Clear();

        // The move alone changes whether the item is active in the hierarchy, so the hooks run
        // inside SetParent, without a frame and without touching the item's own flag.
        item.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "OnDisable" }, Hooks.Of("item"));
        item.Transform.SetParent(shown.Transform);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, Hooks.Of("item"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_with_components_values_and_remapped_references()
    {
        var outside = new GameObject("outside");
        var outsideHolder = outside.AddComponent<Holder>();
        var template = new GameObject("chip");
        template.Transform.LocalPosition = new Vector3(3, 4, 5);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("icon", template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var grandChild = new GameObject("badge", child.Transform);
        // The only switched-off object in the tree, so the clone shows whether each object's own
        // active flag is copied.
        grandChild.SetActive(false);
        var childHolder = child.AddComponent<Holder>();
        childHolder.Number = 9;
        var holder = template.AddComponent<Holder>();
        holder.Number = 42;
        holder.Label = "level 3";
        holder.Self = template;
        holder.Child = child;
        holder.ChildTransform = child.Transform;
        holder.Sibling = childHolder;
        holder.Outside = outside;
        holder.OutsideHolder = outsideHolder;
        // Mixes a child, an object outside the tree and the template itself, so that one list
        // needs both treatments: references into the copied tree are re-pointed and the outside
        // one is kept, in the same order.
        holder.Objects = new List<GameObject> { child, outside, template };
        holder.Transforms = new[] { grandChild.Transform, outside.Transform };
        // This value sits in a private field and the next in the hidden field of an automatic
        // property, so cloning has to reach more than public fields.
        holder.Hidden = grandChild;
        holder.AutoSibling = childHolder;
        holder.Enabled = false;

        var clone = GameObject.Instantiate(template);

        Assert.NotSame(template, clone);
        Assert.Equal("chip", clone.Name);
        Assert.Equal(new Vector3(3, 4, 5), clone.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), clone.Transform.LocalScale);
        var cloneChild = clone.Find("icon")!;
        // Lookup also finds inactive objects; the badge is switched off in the clone as well.
        var cloneGrandChild = clone.Find("icon/badge")!;
        Assert.NotSame(child, cloneChild);
        Assert.Equal(new Vector3(1, 0, 0), cloneChild.Transform.LocalPosition);
        Assert.False(cloneGrandChild.ActiveSelf);

        var copy = clone.GetComponent<Holder>()!;
        var childCopy = cloneChild.GetComponent<Holder>()!;
        Assert.NotSame(holder, copy);
        Assert.Same(clone, copy.GameObject);
        Assert.Same(cloneChild, childCopy.GameObject);
        Assert.Equal(42, copy.Number);
        Assert.Equal("level 3", copy.Label);
        Assert.Equal(9, childCopy.Number);
        Assert.False(copy.Enabled);

        // Inside the copied tree: point at the copies.
        Assert.Same(clone, copy.Self);
        Assert.Same(cloneChild, copy.Child);
        Assert.Same(cloneChild.Transform, copy.ChildTransform);
        Assert.Same(childCopy, copy.Sibling);
        Assert.Same(childCopy, copy.AutoSibling);
        Assert.Same(cloneGrandChild, copy.Hidden);
        Assert.Equal(new[] { cloneChild, outside, clone }, copy.Objects);
        Assert.Equal(new[] { cloneGrandChild.Transform, outside.Transform }, copy.Transforms);
        // Outside the tree: shared.
        Assert.Same(outside, copy.Outside);
        Assert.Same(outsideHolder, copy.OutsideHolder);
        // The template is untouched.
        Assert.Same(template, holder.Self);
        // Re-pointing entries in a shared list would change the template too, so the clone needs a
        // list and an array of its own.
        Assert.Equal(new[] { child, outside, template }, holder.Objects);
        Assert.NotSame(holder.Objects, copy.Objects);
        Assert.NotSame(holder.Transforms, copy.Transforms);
    }

    [Fact]
    public void A_reference_or_a_list_in_a_field_of_a_general_type_is_remapped_and_copied_too()
    {
        var template = new GameObject("template");
        var child = new GameObject("child", template.Transform);
        var childHolder = child.AddComponent<Holder>();
        var holder = template.AddComponent<Holder>();
        holder.Anything = childHolder;
        holder.Parts = new List<Component> { childHolder, template.Transform };

        // Cloning by component copies the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var copy = GameObject.Instantiate(holder);

        var childCopy = copy.GameObject.Find("child")!.GetComponent<Holder>()!;
        Assert.Same(childCopy, copy.Anything);
        Assert.Equal(new Component[] { childCopy, copy.Transform }, copy.Parts);
        Assert.NotSame(holder.Parts, copy.Parts);
        Assert.Same(childHolder, holder.Anything);
    }

    [Fact]
    public void A_clone_owns_its_lists_and_arrays_of_values()
    {
        var template = new GameObject("template");
        var holder = template.AddComponent<Holder>();
        holder.Numbers = new List<int> { 1, 2 };
        holder.Counts = new[] { 5, 6 };

        var copy = GameObject.Instantiate(holder);
        // Changes only the clone's collections. If either were shared, the template would show the
        // added 3 or the 50.
        copy.Numbers.Add(3);
        copy.Counts[0] = 50;

        Assert.Equal(new[] { 1, 2, 3 }, copy.Numbers);
        Assert.Equal(new[] { 1, 2 }, holder.Numbers);
        Assert.Equal(new[] { 50, 6 }, copy.Counts);
        Assert.Equal(new[] { 5, 6 }, holder.Counts);
    }

    [Fact]
    public void Instantiate_under_a_parent_attaches_last_and_creates_the_components()
    {
        var board = new GameObject("board");
        var existing = new GameObject("cell0", board.Transform);
        var template = new GameObject("cell");
        // Switched off before the component is added, so the template's recorder is never created
        // and is still Pending at the end, even after its clone has been shown.
        template.SetActive(false);
        template.AddComponent<Recorder>();
        Hooks.Clear();

        var clone = GameObject.Instantiate(template, board.Transform);
        Assert.Equal(new[] { existing.Transform, clone.Transform }, board.Transform.Children);
        Assert.Same(board.Transform, clone.Transform.Parent);
        // An inactive template makes an inactive clone; nothing is created until it is shown.
        Assert.Empty(Hooks.Log);
        clone.SetActive(true);
        Assert.Equal(new[] { "cell.OnCreate", "cell.OnEnable" }, Hooks.Log);
        Assert.Equal(LifecycleStage.Pending, template.GetComponent<Recorder>()!.Stage);
    }

    [Fact]
    public void Destroy_frees_the_slot_at_once_and_runs_disable_then_destroy()
    {
        var cell = new GameObject("cell");
        var chip = new GameObject("chip", cell.Transform);
        var recorder = chip.AddComponent<Recorder>();
        var glow = new GameObject("glow", chip.Transform);
        var glowRecorder = glow.AddComponent<Recorder>();
        FrameLoop.RunFrame(0.1);
        Hooks.Clear();

        // Takes effect within the call: all checks up to the next frame see the chip detached and
        // everything under it dead. The log is read by tag, so the order between chip and glow is
        // left open.
        GameObject.Destroy(chip);

        Assert.Equal(0, cell.Transform.ChildCount);
        Assert.Null(chip.Transform.Parent);
        Assert.False(chip.IsAlive);
        Assert.False(glow.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.False(glowRecorder.IsAlive);
        Assert.Equal(LifecycleStage.Destroyed, recorder.Stage);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Hooks.Of("chip"));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Hooks.Of("glow"));

        Hooks.Clear();
        FrameLoop.RunFrame(0.1);
        // Destroying a dead object again does nothing and runs no hooks, whereas adding a
        // component to it throws.
        GameObject.Destroy(chip);
        Assert.Empty(Hooks.Log);
        Assert.Throws<InvalidOperationException>(() => chip.AddComponent<Recorder>());
    }

    [Fact]
    public void Destroying_an_object_that_was_never_active_runs_no_hooks()
    {
        var parked = new GameObject("parked");
        parked.SetActive(false);
        var recorder = parked.AddComponent<Recorder>();

        GameObject.Destroy(parked);

        // The component was never created, so there is nothing to disable or destroy. Activating
        // the dead object afterwards must not bring it to life either.
        Assert.Empty(Hooks.Log);
        Assert.False(recorder.IsAlive);
        parked.SetActive(true);
        FrameLoop.RunFrame(0.1);
        Assert.Empty(Hooks.Log);
    }

    [Fact]
    public void Destroying_a_scene_root_removes_it_from_the_scene()
    {
        GameObject? a = null;
        var scene = DelegateScene.Load(() =>
        {
            a = new GameObject("a");
            _ = new GameObject("b");
        });
        GameObject.Destroy(a);
        Assert.Equal(new[] { "b" }, scene.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// Each part of the path is looked up among direct children only. That is why "list" is not
    /// found from the root, "panel/row" fails for skipping a level, and a missing name in the
    /// middle gives null instead of an error.
    /// </summary>
    [Theory]
    [InlineData("panel", "panel")]
    [InlineData("panel/title", "title")]
    [InlineData("panel/list/row", "row")]
    [InlineData("list", null)]
    [InlineData("panel/row", null)]
    [InlineData("panel/missing/row", null)]
    public void Find_follows_names_along_a_path(string path, string? expected)
    {
        var root = new GameObject("root");
        var panel = new GameObject("panel", root.Transform);
        _ = new GameObject("title", panel.Transform);
        var list = new GameObject("list", panel.Transform);
        _ = new GameObject("row", list.Transform);

        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Find_takes_the_first_of_two_children_with_one_name()
    {
        var root = new GameObject("root");
        var first = new GameObject("slot", root.Transform);
        _ = new GameObject("slot", root.Transform);
        // Sibling order decides between equal names, so reordering children can change what a path
        // finds.
        Assert.Same(first, root.Find("slot"));
    }

    [Fact]
    public void Scene_build_puts_objects_in_the_scene_and_unload_destroys_them()
    {
        GameObject? hud = null;
        // Scenes can be loaded by name or by their position in this list, so Room1 is also number
        // 1.
        SceneManager.SetBuildList(new ISceneBuilder[]
        {
            new DelegateScene("Main", _ => hud = new GameObject("hud")),
            new DelegateScene("Room1", _ => new GameObject("sofa").AddComponent<Recorder>()),
        });
        var main = SceneManager.Load("Main");
        // An additive load leaves Main loaded and active; the new scene only joins it.
        var room = SceneManager.Load(1, additive: true);

        Assert.True(SceneManager.IsLoaded("Room1"));
        Assert.Same(main, SceneManager.ActiveScene);
        Assert.Same(main, hud!.Scene);
        Assert.Equal("sofa", room.Roots.Single().Name);
        // Loading creates and enables the objects at once. OnStart is absent because no frame has
        // run.
        Assert.Equal(new[] { "OnCreate", "OnEnable" }, Hooks.Of("sofa"));

        SceneManager.Unload("Room1");
        Assert.False(SceneManager.IsLoaded(1));
        Assert.Equal(new[] { "OnCreate", "OnEnable", "OnDisable", "OnDestroy" }, Hooks.Of("sofa"));
        Assert.True(hud.IsAlive);

        // Must come before the next load, which is not additive and so unloads Main. Without it
        // the hud would be destroyed along with its scene.
        SceneManager.DontDestroyOnLoad(hud);
        SceneManager.Load("Room1");
        Assert.False(SceneManager.IsLoaded("Main"));
        Assert.True(hud.IsAlive);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because positions and angles that go through
    /// matrices or quaternions pick up rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
