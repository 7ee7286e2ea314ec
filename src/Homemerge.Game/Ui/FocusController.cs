using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tutorial;

namespace Homemerge.Game.Ui;

/// <summary>
/// Moves the focus with Tab, Shift+Tab and the arrows over the room screen and over the popup
/// on top, and presses what it is on with Confirm, through the same click as a tap. A popup
/// opens on its default (<see cref="FocusDefaults"/>); the tutorial's target takes the focus
/// while it waits for it, and nothing its dim layer covers can be focused or pressed, as
/// nothing it covers can be tapped. The board's cells have a cursor of their own: with no
/// popup open there, this does nothing.
/// </summary>
[ExecutionOrder(100)]
public sealed class FocusController : Component
{
    public static FocusController? instance;

    public FocusRing? ring;

    private static readonly GameAction[] moves =
        { GameAction.Next, GameAction.Previous, GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right };

    private readonly List<FocusTarget> targets = new();
    // Where the focus stood in each window, so closing a popup gives the screen under it its focus back.
    private readonly Dictionary<Popup, GameObject> remembered = new();
    private Popup? scope;
    private Popup? opened;
    private GameObject? followedTutorialTarget;

    static FocusController() => ProcessState.Register(() => instance = null);

    /// <summary>What the focus is on, if anything.</summary>
    public GameObject? focused { get; private set; }

    /// <summary>The window the focus moves in: the popup on top, else the room screen when it shows; none on the board.</summary>
    public static Popup? currentScope()
    {
        if (UIController.topPopup() is { } top) return top;
        if (UIController.instance?.screenComing != null) return null;
        return UIController.screens.TryGetValue(UIController.RoomScreen, out var room) && room.IsAlive && room.GameObject.ActiveSelf
            && room.GameObject.GetComponent<Canvas>() is not { Enabled: false } ? room : null;
    }

    protected override void OnCreate() => instance = this;

    /// <summary>A popup has opened: its default takes the focus once it is set up.</summary>
    public void popupOpened(Popup popup) => opened = popup;

    protected override void OnUpdate()
    {
        followScope();
        if (scope == null) return;
        if (Actions.WentDown(GameAction.Confirm))
        {
            confirm();
            return;
        }
        foreach (var action in moves)
            if (Actions.WentDown(action))
            {
                move(action);
                return;
            }
    }

    protected override void OnLateUpdate()
    {
        followScope();
        showRing();
        if (Trace.IsOn(TraceTopic)) trace();
    }

    /// <summary>
    /// The trace topic (HOMEMERGE_TRACE=focus): "focus NAME x0,y0 x1,y1" in screen pixels each
    /// time the focus moves or what it is on moves (a popup sliding in), "focus none" when it goes.
    /// </summary>
    public const string TraceTopic = "focus";

    private string? traced;

    private void trace()
    {
        var line = focused != null && FocusTargets.rectOf(focused) is { } rect
            ? focused.Name + " " + Trace.Pixel(new System.Numerics.Vector2(rect.Min.X, rect.Max.Y)) + " " + Trace.Pixel(new System.Numerics.Vector2(rect.Max.X, rect.Min.Y))
            : "none";
        if (line == traced) return;
        traced = line;
        Trace.Emit(TraceTopic, line);
    }

    /// <summary>Keeps the focus with the window shown, the popup just opened and the tutorial's target.</summary>
    private void followScope()
    {
        var now = currentScope();
        if (!ReferenceEquals(now, scope))
        {
            if (scope is { IsAlive: true } && focused is { IsAlive: true }) remembered[scope] = focused;
            scope = now;
            focused = now != null && remembered.Remove(now, out var back) && back.IsAlive ? back : null;
        }
        if (opened != null && ReferenceEquals(opened, scope))
        {
            FocusTargets.collect(opened, targets, reachableOnly: false);
            focused = FocusDefaults.of(opened.GameObject.Name, targets) as GameObject;
            opened = null;
        }
        var forced = TutorialController.instance?.forcedTarget;
        if (!ReferenceEquals(forced, followedTutorialTarget))
        {
            followedTutorialTarget = forced;
            if (forced != null && scope != null && inScope(forced)) focused = forced;
        }
        if (focused is { } f && (!f.IsAlive || !f.ActiveInHierarchy)) focused = null;
    }

    private bool inScope(GameObject obj)
    {
        if (scope == null) return false;
        if (obj.Transform.IsChildOf(scope.Transform)) return true;
        // The room's bubbles and furniture lie outside the screen's own objects.
        return scope.GameObject.Name == UIController.RoomScreen && UIController.topPopup() == null;
    }

    private void move(GameAction action)
    {
        FocusTargets.collect(scope!, targets);
        var from = FocusOrder.IndexOf(targets, focused);
        var to = FocusOrder.Move(targets, from, action);
        if (to < 0) return;
        focused = (GameObject)targets[to].Key;
        FocusScope.ScrollIntoView(focused);
    }

    /// <summary>Presses the focused target if a tap could reach it now; with nothing focused, the focus first shows where it starts.</summary>
    private void confirm()
    {
        FocusTargets.collect(scope!, targets);
        var at = FocusOrder.IndexOf(targets, focused);
        if (at < 0)
        {
            // Not pressable now (under the tutorial's dim layer, or nothing focused yet): no press.
            if (focused == null && targets.Count > 0) focused = (GameObject)targets[0].Key;
            return;
        }
        FocusScope.Press(focused!, targets[at].Centre);
    }

    private void showRing()
    {
        if (ring == null) return;
        var splash = UIController.instance?.splash;
        if (scope == null || focused == null || Actions.LastDevice == InputDevice.Pointer || splash is { GameObject.ActiveSelf: true })
        {
            ring.hide();
            return;
        }
        if (FocusTargets.rectOf(focused) is { } rect) ring.show(rect.Min, rect.Max);
        else ring.hide();
    }
}
