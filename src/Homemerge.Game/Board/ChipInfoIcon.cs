using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Board;

/// <summary>The small i on a Bag chip: opens the chain of its item instead of sending the chip back.</summary>
public sealed class ChipInfoIcon : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData data)
    {
        var chip = Transform.Parent?.GameObject.GetComponent<Chip>();
        if (chip == null || !chip.inInventory) return;
        chip.showInfoClick();
    }
}
