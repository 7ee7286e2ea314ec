using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Board;

/// <summary>The small i on a Bag chip: opens the chain of its item instead of sending the chip back.</summary>
public sealed class ChipInfoIcon : Component, IPointerClickHandler
{
    // Nothing of its own to put back: a chip's info icon can be reused as it is.
    protected override bool SupportsReset => true;

    public void OnPointerClick(PointerEventData data)
    {
        var chip = Transform.Parent?.GameObject.GetComponent<Chip>();
        if (chip == null || !chip.inInventory) return;
        chip.showInfoClick();
    }
}
