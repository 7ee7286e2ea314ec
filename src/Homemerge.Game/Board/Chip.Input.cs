using Homemerge.Engine.Input;
using Homemerge.Engine.Tweens;

namespace Homemerge.Game.Board;

public sealed partial class Chip : IPointerClickHandler
{
    public void OnPointerClick(PointerEventData data) => onClick();

    /// <summary>A tap on the chip.</summary>
    public void onClick()
    {
        if (Keyboard.IsHeld(Key.D))
        {
            // Developer aid: D held removes the tapped chip.
            remove();
            return;
        }
        if (trash != 0) return;
        if (isDragging) return;
        selectAndAcknowledge();
    }

    private void selectAndAcknowledge()
    {
        select();
        TweenRunner.Kill(icon.Transform, complete: false);
        TweenRunner.Scale(icon.Transform, 1.1f, 0.1f);
        TweenRunner.Scale(icon.Transform, 1f, 1.5f).SetDelay(0.1f).SetEase(Ease.OutElastic);
    }
}
