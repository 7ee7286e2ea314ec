/*
 * Places the children in one downward pass, at creation and again in a late update once the
 * recorded state is no longer current. The setters only store and invalidate, so several changes
 * before that update share one pass.
 */
using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Stacks its active children from the top with <see cref="Spacing"/> between them, each centred
/// across the rectangle whatever the pivots of the list and the child.
/// </summary>
public sealed class VerticalLayout : Component
{
    private float spacing;
    private float paddingTop;
    private LayoutState state;

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            state.Invalidate();
        }
    }

    public float PaddingTop
    {
        get => paddingTop;
        set
        {
            paddingTop = value;
            state.Invalidate();
        }
    }

    public void Layout()
    {
        if (Transform is not RectTransform rt) return;
        var y = rt.RectMin.Y + rt.Size.Y - PaddingTop;
        var centreX = rt.RectMin.X + rt.Size.X / 2;
        var children = rt.children;
        for (var i = 0; i < children.Count; i++)
        {
            // A skipped child takes neither height nor spacing, so it leaves no gap.
            if (!children[i].GameObject.ActiveSelf || children[i] is not RectTransform c) continue;
            var h = c.Size.Y;
            c.AnchorMin = new Vector2(0.5f, 0.5f);
            c.AnchorMax = new Vector2(0.5f, 0.5f);
            var x = centreX + (c.Pivot.X - 0.5f) * c.Size.X;
            // Puts the child's top edge at y, whatever its pivot: with y 100, height 40 and pivot
            // 0.25, the pivot lands at 100 - 40 + 10 = 70.
            c.LocalPosition = new Vector3(x, y - h + c.Pivot.Y * h, c.LocalPosition.Z);
            y -= h + Spacing;
        }
        state.Record(rt);
    }

    protected override void OnCreate() => Layout();

    protected override void OnLateUpdate()
    {
        if (Transform is RectTransform rt && state.IsCurrent(rt)) return;
        Layout();
    }
}
