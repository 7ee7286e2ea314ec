using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>What the focus may stand on: only what a tap at its middle would reach, and a press that is the tap's click.</summary>
[Collection("Engine")]
public sealed class FocusScopeTests
{
    private readonly List<string> clicks = new();

    public FocusScopeTests() => ProcessState.Reset();

    private Button button(Transform parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var image = UiBuild.Box(parent, name, x, y, w, h);
        image.RaycastTarget = true;
        var b = image.GameObject.AddComponent<Button>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    private static List<string> targets(Transform root)
    {
        var list = new List<FocusTarget>();
        FocusScope.AddButtons(root, list);
        FocusOrder.Sort(list);
        return list.Select(t => ((GameObject)t.Key).Name).ToList();
    }

    [Fact]
    public void buttons_a_tap_cannot_reach_are_left_out()
    {
        Transform? root = null;
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            root = canvas.Transform;
            button(root, "open", 0, 800);
            button(root, "greyed", 200, 800).Interactable = false;
            button(root, "hidden", 400, 800).GameObject.SetActive(false);
            // A button with nothing to do is no control.
            UiBuild.Box(root, "mute", 600, 800, 100, 100).GameObject.AddComponent<Button>();
            // A backdrop as large as the screen is no control either.
            button(root, "backdrop", -5000, -5000, 20000, 20000).GameObject.Transform.SiblingIndex = 0;
            button(root, "covered", 0, 0);
            // A dim layer over the lower half takes the taps there; one button is lifted above it.
            var dim = UiBuild.NestedCanvas(root, "dimLayer", overrideSorting: true, sortingOrder: 10);
            UiBuild.Box(dim.Transform, "dim", 0, 0, 1000, 400).RaycastTarget = true;
            var lifted = UiBuild.NestedCanvas(root, "liftLayer", overrideSorting: true, sortingOrder: 20);
            button(lifted.Transform, "lifted", 500, 0);
        });

        Assert.Equal(new[] { "open", "lifted" }, targets(root!));
    }

    [Fact]
    public void a_press_is_the_buttons_click_and_a_greyed_button_stays_unpressed()
    {
        Button? greyed = null;
        GameObject? go = null;
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            go = button(canvas.Transform, "go", 0, 0).GameObject;
            greyed = button(canvas.Transform, "greyed", 200, 0);
        });
        FocusScope.Press(go!, UiTree.CentreOf(go!));
        FocusScope.Press(greyed!.GameObject, UiTree.CentreOf(greyed.GameObject));
        greyed.Interactable = false;
        FocusScope.Press(greyed.GameObject, UiTree.CentreOf(greyed.GameObject));
        Assert.Equal(new[] { "go", "greyed" }, clicks);
    }
}
