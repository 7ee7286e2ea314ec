using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Tutorial;

/// <summary>The character's card: placed where it hides nothing its line is about.</summary>
public sealed partial class TutorialController
{
    /// <summary>The card in the dialog's sliding body, and its name ribbon, which stands out over its top edge.</summary>
    public RectTransform? dialogCard;
    public RectTransform? nameRibbon;
    /// <summary>Where the card stands in its body when nothing is in its way.</summary>
    public Vector2 dialogCardRest;

    /// <summary>Room kept between the card and the screen's edge, in canvas units.</summary>
    public const float CardMargin = 40f;

    /// <summary>The card and its ribbon where they come to rest, in the root canvas's world units.</summary>
    public ScreenBox? dialogCardBox
    {
        get
        {
            if (dialogCard?.Parent is not RectTransform body) return null;
            var box = ScreenBox.Of(dialogCard);
            if (nameRibbon != null) box = box.Union(ScreenBox.Of(nameRibbon));
            // The body may still be sliding in: its rest place is at an anchored height of 0.
            return box.Moved(new Vector2(0, -body.AnchoredPosition.Y * (body.Parent?.LossyScale.Y ?? 1f)));
        }
    }

    /// <summary>
    /// In the room the line is about the first task's furniture, on the board about its pieces:
    /// the card goes where it covers none of them (on a wide screen a bottom corner or the top).
    /// </summary>
    private void placeDialogCard()
    {
        if (dialogCard?.Parent is not RectTransform body || TutorialFocus.rootOf(dialogCard) is not { } root) return;
        dialogCard.AnchoredPosition = dialogCardRest;
        if (dialogCardBox is not { } card) return;
        var avoid = TutorialFocus.of(TasksController.instance?.tasks.FirstOrDefault(), root);
        var shift = DialogPlacement.shift(ScreenBox.Of(root), card, CardMargin * root.LossyScale.Y, avoid);
        var scale = body.LossyScale;
        dialogCard.AnchoredPosition = dialogCardRest + new Vector2(shift.X / scale.X, shift.Y / scale.Y);
    }
}
