/*
 * Adds taps to the list PointerProbe uses, so both probes' events keep one common order.
 */
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Input;

/// <summary>Takes taps only.</summary>
public sealed class ClickProbe : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData data) => PointerProbe.Events.Add($"{GameObject.Name}.Click");
}
