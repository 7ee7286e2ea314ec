using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// What a rectangle's children were last placed or read from: its own size and pivot and the
/// stamp of its children's latest change. A layout runs again at the end of a frame only when
/// one of these moved since; whatever keeps the children's places can ask the same.
/// </summary>
public struct LayoutState
{
    private long laidOutAt;
    private Vector2 size;
    private Vector2 pivot;
    private bool valid;

    public void Invalidate() => valid = false;

    public readonly bool IsCurrent(RectTransform rt) =>
        valid && rt.ChildPlacedAt <= laidOutAt && rt.Size == size && rt.Pivot == pivot;

    public void Record(RectTransform rt)
    {
        laidOutAt = Transform.ChangeStamp;
        size = rt.Size;
        pivot = rt.Pivot;
        valid = true;
    }
}
