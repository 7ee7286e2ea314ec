/*
 * Callbacks through which PointerRouter reports input to components, searching from the hit object
 * up through its parents. It reuses one PointerEventData for all events, so handlers must copy
 * what they keep.
 */
namespace Homemerge.Engine.Input;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    /// <summary><see cref="PointerEventData.ScrollDelta"/> is in wheel notches, positive away from the player.</summary>
    void OnScroll(PointerEventData data);
}
