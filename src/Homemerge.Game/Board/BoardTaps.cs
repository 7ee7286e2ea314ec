using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Board;

/// <summary>
/// Taps on the board between the chips: with tap-to-move on, a tap on an empty cell moves the
/// selected chip there (a tap on a chip is the chip's own).
/// </summary>
public sealed class BoardTaps : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData data)
    {
        if (!TapToMove.isOn || Chip.instance is not { IsAlive: true, inField: true, canDrag: true, isDragging: false } held) return;
        var field = FieldController.instance;
        if (field == null) return;
        // Canvas units are the board's world units.
        var index = field.nearestCell(new Vector3(data.Position, 0));
        if (index < 0 || !FieldController.isFree(field.cellsList[index])) return;
        if (Vector3.Distance(field.cellsList[index].Position, new Vector3(data.Position, 0)) > Chip.DropReach) return;
        held.moveTo(index);
    }
}
