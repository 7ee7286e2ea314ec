using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tasks;

/// <summary>On the shown model of a completed task: a tap on the model opens its variants.</summary>
public sealed class FurnitureClick : Component, IPointerClickHandler
{
    public Furniture? furniture;

    public void OnPointerClick(PointerEventData data) => furniture?.variantClick();
}
