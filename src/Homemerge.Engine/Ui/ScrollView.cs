using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// A vertical list taller than its window: dragging or the wheel moves <see cref="Content"/>
/// up and down, never past its ends. Put it with a <see cref="RectMask"/> on the window.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The list, anchored at the window's top.</summary>
    public RectTransform? Content;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the list is scrolled down from its top, in canvas units.</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0;

    public float MaxOffset
    {
        get
        {
            if (Content == null || Transform is not RectTransform window) return 0;
            return MathF.Max(0, Content.Size.Y - window.Size.Y);
        }
    }

    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(offset, 0, MaxOffset));
    }

    public void OnBeginDrag(PointerEventData data)
    {
    }

    // Dragging up shows what is further down the list.
    public void OnDrag(PointerEventData data) => ScrollTo(Offset + data.Delta.Y);

    public void OnEndDrag(PointerEventData data)
    {
    }

    public void OnScroll(PointerEventData data) => ScrollTo(Offset - data.ScrollDelta * WheelStep);

    // The list may shrink under the window: keep within the ends.
    protected override void OnLateUpdate() => ScrollTo(Offset);
}
