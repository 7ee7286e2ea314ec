/*
 * Checks that pooled copies come back in the state of their prototype and that unsuitable ones are
 * destroyed. ObjectPool hands out and takes back whole objects, while RecyclingTemplate makes a
 * new root each time and reuses the children of destroyed copies. The tests change a copy, give it
 * back, take another and compare; idle objects wait under an inactive holder. The last test goes
 * through the component fields by reflection, so it also covers fields it does not name.
 */
using System.Numerics;
using System.Reflection;
using Homemerge.Engine.Core;
using Homemerge.Engine.Pooling;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Pooling;

[Collection("Engine")]
public sealed class ObjectPoolTests
{
    public ObjectPoolTests() => ProcessState.Reset();

    /// <summary>
    /// The holder is inactive, so what is parked under it is inactive in the hierarchy too. The
    /// Holder in generic arguments is not this method but a component type with object references.
    /// </summary>
    private static GameObject Holder()
    {
        var holder = new GameObject("pool", isUi: true);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A chip-like template: a root that refers to its children, a tile, and an icon with a hidden badge.</summary>
    private static (GameObject Template, GameObject Board) ChipTemplate()
    {
        var board = new GameObject("board", isUi: true);
        // The template lies under an inactive stash, so it is not active itself, while copies
        // placed under the board are.
        var stash = new GameObject("templates", board.Transform);
        stash.SetActive(false);
        var template = new GameObject("chip", stash.Transform);
        var tile = new GameObject("Tile", template.Transform);
        tile.AddComponent<Image>().Color = Color.FromHex("#AA8866");
        var icon = new GameObject("Icon", template.Transform);
        icon.AddComponent<Image>().Sprite = Sprite.Picture("Items/Tool_1");
        var badge = new GameObject("Badge", icon.Transform);
        badge.AddComponent<Text>().Value = "1";
        badge.SetActive(false);
        var refs = template.AddComponent<Holder>();
        // This reference points inside the template, so a copy must have it redirected to its own
        // icon.
        refs.Child = icon;
        refs.Sibling = null;
        return (template, board);
    }

    [Fact]
    public void A_new_copy_takes_the_children_of_a_destroyed_one_back_in_the_template_state()
    {
        var (template, board) = ChipTemplate();
        var recycling = new RecyclingTemplate(template, Holder().Transform, capacity: 4);

        var first = recycling.Instantiate(board.Transform);
        var firstRefs = first.GetComponent<Holder>()!;
        var icon = first.Find("Icon")!;
        // From here the copy is changed at several levels: sprite, colour, scale, active state,
        // text and position. Each change has a matching check after the second Instantiate.
        icon.GetComponent<Image>()!.Sprite = Sprite.Picture("Items/Tool_5");
        icon.GetComponent<Image>()!.Color = Color.Black;
        icon.Transform.LocalScale = new Vector3(1.7f);
        icon.Find("Badge")!.SetActive(true);
        icon.Find("Badge")!.GetComponent<Text>()!.Value = "5";
        first.Find("Tile")!.RectTransform!.AnchoredPosition = new Vector2(30, -8);
        // The tween lasts a second and the routine has no end, so both are still running when the
        // copy is destroyed.
        TweenRunner.Scale(icon.Transform, 3f, 1f);
        var routine = icon.Find("Badge")!.GetComponent<Text>()!.StartRoutine(Forever());
        recycling.Destroy(first);

        var second = recycling.Instantiate(board.Transform);

        // The root and its own component are gone for good, although the children live on under
        // the next root.
        Assert.False(first.IsAlive);
        Assert.False(firstRefs.IsAlive);
        Assert.NotSame(first, second);
        Assert.Same(icon, second.Find("Icon"));
        // The new root's component must refer to the reused icon, not to the template's icon or to
        // a fresh one.
        Assert.Same(icon, second.GetComponent<Holder>()!.Child);
        Assert.True(icon.ActiveInHierarchy);
        Assert.Equal("Items/Tool_1", icon.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(Color.White, icon.GetComponent<Image>()!.Color);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.False(icon.Find("Badge")!.ActiveSelf);
        Assert.Equal("1", icon.Find("Badge")!.GetComponent<Text>()!.Value);
        Assert.Equal(Vector2.Zero, second.Find("Tile")!.RectTransform!.AnchoredPosition);
        // Reused children must also return to the template's sibling order.
        Assert.Equal(new[] { "Tile", "Icon" }, second.Transform.Children.Select(c => c.GameObject.Name));
        // The old copy's tween and routine do not carry on into the new one.
        Assert.False(TweenRunner.IsTweening(icon.Transform));
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Giving_a_copy_back_ends_the_tweens_under_it_whatever_ran_on_it_before_and_no_others()
    {
        var prototype = new GameObject("part", isUi: true);
        new GameObject("Inner", prototype.Transform).AddComponent<Image>();
        var board = new GameObject("board", isUi: true);
        var outside = new GameObject("outside", board.Transform);
        var pool = new ObjectPool(prototype, Holder().Transform, capacity: 2);
        var copy = pool.Take(board.Transform);
        var inner = copy.Find("Inner")!;
        var image = inner.GetComponent<Image>()!;
        // Tweens that ended (completed, killed) before the next ones started on the same objects.
        TweenRunner.Scale(inner.Transform, 2f, 0.01f);
        TweenRunner.Fade(image, 0f, 0.5f);
        // One frame of 0.05 s completes the 0.01 s scale tween, while the 0.5 s fade runs on until
        // it is killed below.
        Homemerge.Engine.Loop.FrameLoop.RunFrame(0.05);
        Homemerge.Engine.Loop.FrameLoop.RunFrame(0.05);
        TweenRunner.Kill(image);
        Assert.False(TweenRunner.IsTweening(inner.Transform));
        // Three tweens run now: on a component of the child, on the copy's root and on an object
        // outside the copy. Giving the copy back must end the first two only.
        TweenRunner.Fade(image, 0.5f, 1f);
        TweenRunner.Move(copy.Transform, Vector3.One, 1f);
        TweenRunner.Move(outside.Transform, Vector3.One, 1f);

        pool.Give(copy);

        Assert.False(TweenRunner.IsTweening(image));
        Assert.False(TweenRunner.IsTweening(copy.Transform));
        Assert.True(TweenRunner.IsTweening(outside.Transform));
        // Taken again, it can be tweened and given back once more.
        var again = pool.Take(board.Transform);
        // Unlike RecyclingTemplate, the pool returns the very same root object.
        Assert.Same(copy, again);
        TweenRunner.Scale(again.Find("Inner")!.Transform, 2f, 1f);
        pool.Give(again);
        Assert.False(TweenRunner.IsTweening(again.Find("Inner")!.Transform));
    }

    /// <summary>
    /// Has no end of its own, so a routine that is no longer running must have been stopped from
    /// outside.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Fact]
    public void Children_that_no_longer_match_the_template_are_destroyed_not_kept()
    {
        var (template, board) = ChipTemplate();
        var recycling = new RecyclingTemplate(template, Holder().Transform, capacity: 4);
        var copy = recycling.Instantiate(board.Transform);
        var tile = copy.Find("Tile")!;
        var icon = copy.Find("Icon")!;
        // The extra child sits directly on the copy and the sticker below the icon. The icon
        // therefore no longer matches its template and is dropped whole, while the unchanged tile
        // is kept.
        var added = new GameObject("Extra", copy.Transform);
        new GameObject("Sticker", icon.Transform);
        recycling.Destroy(copy);

        Assert.False(added.IsAlive);
        Assert.False(icon.IsAlive);
        Assert.True(tile.IsAlive);
        var next = recycling.Instantiate(board.Transform);
        Assert.Same(tile, next.Find("Tile"));
        // The missing icon is made anew, next to the reused tile.
        Assert.NotSame(icon, next.Find("Icon"));
    }

    /// <summary>
    /// The names select the branches in the test body, so each text must match its comparison there
    /// exactly.
    /// </summary>
    public static TheoryData<string> RefusedCases => new() { "component that cannot be reset", "added component", "over capacity" };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_copy_that_cannot_be_reused_is_destroyed_when_given_back(string refusal)
    {
        var prototype = new GameObject("part", isUi: true);
        prototype.AddComponent<Image>();
        // Holder stands for a component the pool cannot reset; with the Image alone, the copy
        // could be reused.
        if (refusal == "component that cannot be reset") prototype.AddComponent<Holder>();
        var board = new GameObject("board", isUi: true);
        var pool = new ObjectPool(prototype, Holder().Transform, capacity: 1);
        var kept = pool.Take(board.Transform);
        var copy = pool.Take(board.Transform);
        // Giving back the first copy fills the single place, so the second one finds no room.
        if (refusal == "over capacity") pool.Give(kept);
        if (refusal == "added component") copy.AddComponent<Text>();

        pool.Give(copy);

        Assert.False(copy.IsAlive);
        // Only the over capacity case leaves an idle object, and that is the first copy.
        Assert.Equal(refusal == "over capacity" ? 1 : 0, pool.IdleCount);
    }

    public static TheoryData<Type> ResettableTypes => new() { typeof(Image), typeof(Text) };

    /// <summary>
    /// Every field of a reused component equals the prototype's after the reset, whatever was
    /// changed while it was in use: a field added later and left out of the reset fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResettableTypes))]
    public void A_reused_component_has_every_field_of_its_prototype(Type type)
    {
        var prototype = new GameObject("part", isUi: true);
        Component original = type == typeof(Image) ? prototype.AddComponent<Image>() : prototype.AddComponent<Text>();
        // The prototype gets values unlike the defaults, so a reset to plain defaults would not
        // pass for a reset to the prototype.
        ChangeEverything(original, 1);
        var board = new GameObject("board", isUi: true);
        var pool = new ObjectPool(prototype, Holder().Transform, capacity: 1);
        var copy = pool.Take(board.Transform);
        var used = copy.Components.Single(c => c.GetType() == type);
        // Round 2 gives the copy other values than the prototype: a float is 0.5 instead of 0.25,
        // and a bool is flipped back.
        ChangeEverything(used, 2);
        used.Enabled = false;
        pool.Give(copy);

        var again = pool.Take(board.Transform);

        Assert.Same(copy, again);
        // Enabled is declared on Component, where OwnFields stops, so it needs its own check.
        Assert.True(used.Enabled);
        foreach (var field in OwnFields(type))
        {
            // The number the draw list names a graphic by is the copy's own, never its prototype's.
            if (field.Name.Contains(nameof(Graphic.DrawId), StringComparison.Ordinal))
            {
                // Matching by part of the name also finds the backing field of an automatic
                // property. This number must differ, so it leaves the loop before the equality
                // check.
                Assert.NotEqual(field.GetValue(original), field.GetValue(used));
                continue;
            }
            Assert.True(Equals(field.GetValue(original), field.GetValue(used)), $"{type.Name}.{field.Name} is not reset");
        }
    }

    private static IEnumerable<FieldInfo> OwnFields(Type type)
    {
        // Walks up the base types because reflection on a derived type does not return the private
        // fields of its bases. It stops before Component, whose fields are not compared.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Sets every public property a component can be given to a value unlike its default.</summary>
    private static void ChangeEverything(Component component, int round)
    {
        foreach (var p in component.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // Skips properties without a public setter and those declared on Component itself.
            if (p.SetMethod is not { IsPublic: true } || p.DeclaringType == typeof(Component)) continue;
            // The round picks the value: 1 and 2 give floats 0.25 and 0.5, and an enum takes the
            // member at the round's index, wrapped by its length. An unlisted type throws, so a
            // new kind of property cannot go untested unnoticed.
            object? value = p.PropertyType switch
            {
                var t when t == typeof(bool) => !(bool)p.GetValue(component)!,
                var t when t == typeof(float) => 0.25f * round,
                var t when t == typeof(string) => "changed " + round,
                var t when t == typeof(Color) => new Color(0.1f * round, 0.2f, 0.3f, 0.5f),
                var t when t == typeof(Sprite) => Sprite.Picture("Ui/changed_" + round),
                var t when t == typeof(Material) => round == 1 ? Material.Greyed : Material.Default,
                var t when t.IsEnum => Enum.GetValues(t).GetValue(round % Enum.GetValues(t).Length),
                _ => throw new InvalidOperationException($"no changed value for {p.PropertyType.Name} {p.Name}: add one"),
            };
            p.SetValue(component, value);
        }
    }
}
