using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>The dim overlay: up while its target can be tapped, the target lifted above it, and its words.</summary>
public sealed partial class TutorialController
{
    /// <summary>
    /// The overlay is up only while the player can see and tap what it waits for. A target off
    /// screen or under a popup would leave a dim screen that takes every tap, so the overlay
    /// waits, and the target sinks back into its own layer under the popup until it shows again.
    /// </summary>
    public void updateOverlay()
    {
        var target = forcedTarget;
        var up = target != null && isReachable(target);
        // First the window: its close button goes before the words find their place beside it.
        liftWindow(target, up);
        if (tutorialOverlay != null && tutorialOverlay.ActiveSelf != up)
        {
            if (up) placeOverlayText(target!);
            tutorialOverlay.SetActive(up);
        }
        if (target != null) raise(target, up);
        foreach (var button in alwaysReachable)
        {
            if (!button.IsAlive || ReferenceEquals(button, target)) continue;
            var lift = up && isReachable(button);
            if (lift && !lifted.ContainsKey(button)) liftLayer(button);
            else if (!lift && lifted.ContainsKey(button)) dropLayer(button);
        }
    }

    // The body of the popup the target is in, while it is lifted with it.
    private GameObject? liftedWindow;

    /// <summary>A target in a popup shows the whole popup undimmed: its body goes above the overlay too (its backdrop stays under).</summary>
    private void liftWindow(GameObject? target, bool up)
    {
        var body = target != null ? windowOf(target)?.tween?.GameObject : null;
        if (!ReferenceEquals(body, liftedWindow))
        {
            if (liftedWindow is { IsAlive: true } old)
            {
                if (lifted.ContainsKey(old)) dropLayer(old);
                showCloseButton(old, true);
            }
            liftedWindow = body;
        }
        if (body == null) return;
        if (up && !lifted.ContainsKey(body))
        {
            liftLayer(body);
            showCloseButton(body, false);
        }
        else if (!up && lifted.ContainsKey(body))
        {
            dropLayer(body);
            showCloseButton(body, true);
        }
    }

    /// <summary>A popup's close button, which does nothing while the hand points into its popup, stays out of sight then.</summary>
    private static void showCloseButton(GameObject body, bool shown) =>
        body.Transform.Find(Content.Scenes.PopupFrameBuilder.CloseButtonName)?.GameObject.SetActive(shown);

    /// <summary>The registered popup (not a screen) an object is in, if any.</summary>
    private static Popup? windowOf(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Popup>() is { } p && UIController.popups.TryGetValue(p.GameObject.Name, out var registered) && ReferenceEquals(p, registered))
                return p;
        return null;
    }

    /// <summary>Seen and tappable: shown, in a screen that is shown, and under no open popup but its own.</summary>
    public bool isReachable(GameObject target)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return false;
        Popup? own = null;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var window = t.GameObject.GetComponent<Popup>();
            if (window == null) continue;
            if (UIController.screens.TryGetValue(window.GameObject.Name, out var screen) && ReferenceEquals(screen, window))
            {
                if (window.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
            }
            else if (window.isClosing) return false;
            else own ??= window;
        }
        foreach (var popup in UIController.popups.Values)
        {
            if (!popup.IsAlive || ReferenceEquals(popup, own) || popup.isClosing || !popup.GameObject.ActiveInHierarchy) continue;
            if (own == null || popup.Transform.SiblingIndex > own.Transform.SiblingIndex) return false;
        }
        return true;
    }

    /// <summary>A lifted target draws above the overlay while the overlay is up, and in its own place otherwise.</summary>
    private void raise(GameObject target, bool up)
    {
        if (!lifted.TryGetValue(target, out var was) || !was.Canvas.IsAlive) return;
        var canvas = was.Canvas;
        var sorting = up || (!was.Added && was.Override);
        var order = up ? HandSortingOrder : was.Order;
        if (canvas.OverrideSorting != sorting) canvas.OverrideSorting = sorting;
        if (canvas.SortingOrder != order) canvas.SortingOrder = order;
    }

    /// <summary>Gives the target a layer above the overlay that takes its own taps, remembering how its canvas was.</summary>
    private void liftLayer(GameObject target)
    {
        if (!lifted.TryGetValue(target, out var was))
        {
            var own = target.GetComponent<Canvas>();
            was = own != null
                ? (own, false, own.OverrideSorting, own.SortingOrder, own.HitTesting)
                : (target.AddComponent<Canvas>(), true, false, 0, true);
            lifted[target] = was;
        }
        was.Canvas.OverrideSorting = true;
        was.Canvas.SortingOrder = HandSortingOrder;
        was.Canvas.HitTesting = true;
    }

    /// <summary>Distance of the text's tag from the screen's edge, in canvas units.</summary>
    public const float OverlayTextInset = 280f;

    /// <summary>The hint tag's size as built; a tag beside a popup may be narrower.</summary>
    public Vector2 hintTagSize = new(860, 150);

    /// <summary>The words stand at the edge away from the target, so they cover neither it nor the window it is in.</summary>
    private void placeOverlayText(GameObject target)
    {
        if (overlayText?.Transform.Parent is not RectTransform tag || tutorialOverlay?.Transform is not RectTransform screen) return;
        var (min, max) = screen.WorldRect();
        if (placeBesideWindow(target, tag, screen, min, max, hintTagSize)) return;
        var high = UiTree.CentreOf(target).Y > (min.Y + max.Y) / 2;
        var anchor = new Vector2(0.5f, high ? 0f : 1f);
        tag.Place(anchor, hintTagSize, new Vector2(0, high ? OverlayTextInset : -OverlayTextInset));
    }

    /// <summary>Narrowest side band the words may stand in, in canvas units: two short lines.</summary>
    public const float SideTagMinWidth = 440f;

    /// <summary>
    /// A target in a popup: the words go in the wider free band above or below the popup's body
    /// (its title ribbon included), where it will stand once it has slid in; on a wide screen
    /// where neither has room, in the wider band beside it. False when no band has room.
    /// </summary>
    private static bool placeBesideWindow(GameObject target, RectTransform tag, RectTransform screen, Vector2 min, Vector2 max, Vector2 size)
    {
        if (windowOf(target)?.tween is not { } body) return false;
        var (bodyMin, bodyMax) = shownRect(body);
        // The body may still be sliding in: its rest place is at an anchored height of 0.
        var slide = body.AnchoredPosition.Y * (body.Parent?.LossyScale.Y ?? 1f);
        bodyMin.Y -= slide;
        bodyMax.Y -= slide;
        var unit = screen.LossyScale.Y;
        var above = max.Y - bodyMax.Y;
        var below = bodyMin.Y - min.Y;
        var needed = (size.Y + 2 * OverlayTextMargin) * unit;
        if (MathF.Max(above, below) >= needed)
        {
            var centre = above >= below ? (bodyMax.Y + max.Y) / 2 : (min.Y + bodyMin.Y) / 2;
            tag.Place(new Vector2(0.5f, 0f), size, new Vector2(0, (centre - min.Y) / unit));
            return true;
        }
        var left = bodyMin.X - min.X;
        var right = max.X - bodyMax.X;
        var width = MathF.Min(size.X, MathF.Max(left, right) / unit - 2 * OverlayTextMargin);
        if (width < SideTagMinWidth) return false;
        var middle = left >= right ? (min.X + bodyMin.X) / 2 : (bodyMax.X + max.X) / 2;
        tag.Place(new Vector2(0f, 0f), new Vector2(width, size.Y), new Vector2((middle - min.X) / unit, ((bodyMin.Y + bodyMax.Y) / 2 - min.Y) / unit));
        return true;
    }

    /// <summary>A popup body's rectangle with what stands out of it (its title ribbon), hidden parts left out.</summary>
    private static (Vector2 Min, Vector2 Max) shownRect(RectTransform body)
    {
        var (min, max) = body.WorldRect();
        for (var i = 0; i < body.ChildCount; i++)
        {
            if (body.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            var (a, b) = child.WorldRect();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min, max);
    }

    /// <summary>Room kept between the words and the popup's body or the screen's edge, in canvas units.</summary>
    public const float OverlayTextMargin = 12f;

    /// <summary>A forced tap always says in words what to do, not only with the hand.</summary>
    private void showOverlayText(string hint)
    {
        if (overlayText == null) return;
        overlayText.Value = hint;
        overlayText.Transform.Parent!.GameObject.SetActive(hint.Length > 0);
    }

    /// <summary>After a screen change: the overlay and the lifted target follow what is now shown.</summary>
    public void handCanvasEnable() => updateOverlay();

    /// <summary>Puts a lifted target back in its own layer: an added canvas goes, a canvas of its own gets its settings back.</summary>
    private void dropLayer(GameObject target)
    {
        if (!lifted.Remove(target, out var was) || !was.Canvas.IsAlive) return;
        if (was.Added)
        {
            target.DestroyComponent(was.Canvas);
            return;
        }
        was.Canvas.OverrideSorting = was.Override;
        was.Canvas.SortingOrder = was.Order;
        was.Canvas.HitTesting = was.Hits;
    }
}
