using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Stacks its active children from the top with <see cref="Spacing"/> between them.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; }

    public float PaddingTop { get; set; }

    public void Layout()
    {
        if (Transform is not RectTransform rt) return;
        var y = rt.RectMin.Y + rt.Size.Y - PaddingTop;
        var children = rt.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf || children[i] is not RectTransform c) continue;
            var h = c.Size.Y;
            c.AnchorMin = new Vector2(0.5f, 0.5f);
            c.AnchorMax = new Vector2(0.5f, 0.5f);
            c.LocalPosition = new Vector3(0, y - h + c.Pivot.Y * h, c.LocalPosition.Z);
            y -= h + Spacing;
        }
    }

    protected override void OnCreate() => Layout();

    protected override void OnLateUpdate() => Layout();
}
