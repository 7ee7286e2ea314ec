using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// What a layout last placed its children from: its own rectangle and the change stamps of its
/// children. A layout runs again at the end of a frame only when one of these moved since.
/// </summary>
internal struct LayoutState
{
    private long laidOutAt;
    private Vector2 size;
    private Vector2 pivot;
    private bool valid;

    public void Invalidate() => valid = false;

    public readonly bool IsCurrent(RectTransform rt)
    {
        if (!valid || rt.ChildrenChangedAt > laidOutAt || rt.Size != size || rt.Pivot != pivot) return false;
        var children = rt.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].LocalChangedAt > laidOutAt) return false;
        return true;
    }

    public void Record(RectTransform rt)
    {
        laidOutAt = Transform.ChangeStamp;
        size = rt.Size;
        pivot = rt.Pivot;
        valid = true;
    }
}
