/*
 * Writes pointer events as text into one static list, so tests can compare the order of events
 * across objects. Each handler passes its event name to Add, which appends the object's name and
 * the pointer position.
 */
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Input;

/// <summary>Records every pointer event it receives as "name.Event@x,y".</summary>
public sealed class PointerProbe : Component, IPointerClickHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Shared by all probes and kept between tests, so a test must clear it before it starts
    /// recording.
    /// </summary>
    public static readonly List<string> Events = new();

    private void Add(string what, PointerEventData data) => Events.Add($"{GameObject.Name}.{what}@{data.Position.X},{data.Position.Y}");

    public void OnPointerClick(PointerEventData data) => Add("Click", data);

    public void OnPointerDown(PointerEventData data) => Add("Down", data);

    public void OnBeginDrag(PointerEventData data) => Add("BeginDrag", data);

    public void OnDrag(PointerEventData data) => Add("Drag", data);

    public void OnEndDrag(PointerEventData data) => Add("EndDrag", data);
}
