using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "VariantsPopup": a cell per variant of the furniture, previewed in the room as it is
/// tapped. It sits low on the screen so the room above stays in view.
/// </summary>
public static class VariantsPopupBuilder
{
    public const string Name = UIController.VariantsPopup;
    public const int Cells = 3;
    public const float CellSide = 220f;

    public static Popup build(Transform parent)
    {
        var root = stretched(Name, parent);
        var popup = root.AddComponent<Popup>();
        // Clear, so the room stays in view; a tap beside the popup closes it rather than reaching other furniture.
        var backdrop = stretched("Backdrop", root.Transform, -700f);
        image(backdrop, null, Color.Clear, raycast: true);
        button(backdrop, popup.closeByPlayer);
        // The slide ends with the body's anchored y at 0: its bottom edge on the screen's, the panel a little above.
        var slide = placed("Slide", root.Transform, new Vector2(0.5f, 0f), new Vector2(980, 700), Vector2.Zero, new Vector2(0.5f, 0f));
        popup.tween = slide.RectTransform;
        var body = placed("Body", slide.Transform, new Vector2(0.5f, 0f), new Vector2(980, 640), new Vector2(0, 360));
        image(stretched("Bg", body.Transform), Sprite.Rounded(0.14f), Theme.Cream, raycast: true);
        image(stretched("Edge", body.Transform), Sprite.Outline(0.14f, 6f), Theme.PillEdge);
        var variants = root.AddComponent<VariantsPopup>();
        // The piece's name on top, what to do with it under it.
        variants.titleText = text(placed("TitleText", body.Transform, new Vector2(0.5f, 1f), new Vector2(780, 72), new Vector2(0, -52)), "", Readability.MinPopupTextSize, Theme.Ink);
        text(placed("SubtitleText", body.Transform, new Vector2(0.5f, 1f), new Vector2(780, 72), new Vector2(0, -124)), VariantsPopup.PickAStyle, Readability.MinPopupTextSize, Theme.InkSoft, bold: false);

        var gap = 40f;
        var width = Cells * CellSide + (Cells - 1) * gap;
        var group = placed("Variants", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, CellSide), new Vector2(0, -10));
        for (var i = 0; i < Cells; i++)
        {
            var cell = placed("Cell", group.Transform, new Vector2(0f, 0.5f), new Vector2(CellSide, CellSide), new Vector2(i * (CellSide + gap) + CellSide / 2, 0));
            image(cell, Sprite.Rounded(0.2f), Theme.Tile);
            image(stretched("Edge", cell.Transform), Sprite.Outline(0.2f, 5f), Theme.PillEdge);
            image(placed("Swatch", cell.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, 20)), Sprite.CircleShape, Color.White);
            text(placed("NameText", cell.Transform, new Vector2(0.5f, 0f), new Vector2(CellSide - 12, 72), new Vector2(0, 40)), "", Readability.MinPopupTextSize, Theme.Ink);
            var check = placed("CheckmarkIcon", cell.Transform, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-10, -10));
            picture(check, "Ui/checkmark");
            check.SetActive(false);
            var t = cell.Transform;
            button(cell, () => variants.variantClick(t));
        }
        variants.group = group.Transform;

        PopupFrameBuilder.labelledButton("SelectButton", body.Transform, new Vector2(0.5f, 0f), new Vector2(300, 100), new Vector2(0, 70),
            Theme.Buy, Theme.BuyEdge, "Select", Readability.MinPopupTextSize, variants.selectClick);
        PopupFrameBuilder.closeButton(body.Transform, popup);
        root.SetActive(false);
        return popup;
    }
}
