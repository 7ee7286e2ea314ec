/*
 * Guards the empty child list that childless transforms share. The tests give one leaf a child by
 * different routes, move children between indexes and take them away again, then check that
 * neighbouring leaves still report no children. A list obtained from a leaf while it was empty
 * must also follow later changes.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

/// <summary>Objects without children share one empty list until they get a child: it must never leak between them.</summary>
[Collection("Engine")]
public sealed class LeafChildrenTests
{
    public LeafChildrenTests() => ProcessState.Reset();

    private static string[] Names(Transform t) => t.Children.Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// Each row names one route by which a leaf gets its first child, the moment at which it must
    /// stop using the shared list.
    /// </summary>
    [Theory]
    [InlineData("set parent")]
    [InlineData("made under")]
    [InlineData("instantiated under")]
    [InlineData("cloned tree")]
    public void A_child_given_to_one_leaf_shows_in_no_other(string how)
    {
        var leaf = new GameObject("leaf");
        var bystander = new GameObject("bystander");
        // Covers an object made with isUi too, which must stay as empty as the plain bystander.
        var uiLeaf = new GameObject("ui leaf", isUi: true);

        switch (how)
        {
            case "set parent": new GameObject("kid").Transform.SetParent(leaf.Transform); break;
            case "made under": _ = new GameObject("kid", leaf.Transform); break;
            // The object being copied stays a root; it is the copy, also named "kid", that goes
            // under the leaf.
            case "instantiated under": GameObject.Instantiate(new GameObject("kid"), leaf.Transform); break;
            case "cloned tree":
            {
                var template = new GameObject("template");
                _ = new GameObject("kid", template.Transform);
                var clone = GameObject.Instantiate(template);
                // Moving the clone's kid away must empty the clone's list alone. If clone and
                // template shared one list, the template would lose its kid too.
                clone.Transform.GetChild(0).SetParent(leaf.Transform);
                Assert.Empty(clone.Transform.Children);
                Assert.Equal(new[] { "kid" }, Names(template.Transform));
                break;
            }
        }

        Assert.Equal(new[] { "kid" }, Names(leaf.Transform));
        Assert.Equal(0, bystander.Transform.ChildCount);
        Assert.Equal(0, uiLeaf.Transform.ChildCount);
        // The kid is itself a leaf, so it would show a child if the shared list had been written
        // to.
        Assert.Equal(0, leaf.Transform.GetChild(0).ChildCount);
        Assert.Null(bystander.Transform.Find("kid"));

        // Removing the only child makes the leaf empty again, which must leave the others
        // untouched as well.
        leaf.Transform.GetChild(0).SetParent(null);
        Assert.Equal(0, leaf.Transform.ChildCount);
        Assert.Equal(0, bystander.Transform.ChildCount);
    }

    [Fact]
    public void The_children_of_a_leaf_are_a_live_view()
    {
        var leaf = new GameObject("leaf");
        // Taken before the kid exists, so handing out the shared empty list itself would leave
        // this view empty for good.
        var view = leaf.Transform.Children;
        var kid = new GameObject("kid", leaf.Transform);
        Assert.Same(kid.Transform, Assert.Single(view));
        kid.Transform.SetParent(null);
        Assert.Empty(view);
    }

    [Fact]
    public void A_leaf_moved_to_a_sibling_index_keeps_its_empty_neighbours_empty()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        // The order goes from a, b to b, a here, and back to a, b when a is put at index 0.
        b.Transform.SetAsFirstSibling();
        a.Transform.SiblingIndex = 0;
        Assert.Equal(new[] { "a", "b" }, Names(root.Transform));
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Equal(0, b.Transform.ChildCount);
        // A root has no parent list to move in.
        var lone = new GameObject("lone");
        // Setting an index on a root must be accepted without an exception and must not give it
        // children.
        lone.Transform.SiblingIndex = 3;
        Assert.Equal(0, lone.Transform.ChildCount);
        GameObject.Destroy(a);
        Assert.Equal(0, b.Transform.ChildCount);
    }
}
