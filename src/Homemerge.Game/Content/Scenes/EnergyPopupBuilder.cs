using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "EnergyPopup": the offer of 100 energy for 5 gems. A dim backdrop covers the whole screen
/// and takes every tap; the body slides in from below.
/// </summary>
public static class EnergyPopupBuilder
{
    public const string Name = UIController.EnergyPopup;

    // The backdrop reaches past the screen so that it still covers it at the landscape popup scale.
    private const float BackdropOverhang = -700f;

    public static Popup build(Transform parent, Currency energy)
    {
        var root = stretched(Name, parent);
        var popup = root.AddComponent<Popup>();
        image(stretched("Backdrop", root.Transform, BackdropOverhang), null, Theme.Backdrop, raycast: true);

        var body = placed("Body", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(760, 740), Vector2.Zero);
        popup.tween = body.RectTransform;
        var shadow = stretched("Shadow", body.Transform);
        shadow.RectTransform!.AnchoredPosition = new Vector2(0, -12);
        image(shadow, Sprite.Rounded(0.12f), Theme.WoodDark);
        image(stretched("Bg", body.Transform), Sprite.Rounded(0.12f), Theme.Cream, raycast: true);
        image(stretched("Edge", body.Transform), Sprite.Outline(0.12f, 6f), Theme.PillEdge);

        buildTitle(body.Transform);
        buildOffer(body.Transform);
        buildBuyButton(body.Transform, energy);
        buildCloseButton(body.Transform, popup);
        root.SetActive(false);
        return popup;
    }

    private static void buildTitle(Transform body)
    {
        var ribbon = placed("Title", body, new Vector2(0.5f, 1f), new Vector2(520, 104), new Vector2(0, 0));
        image(ribbon, Sprite.Rounded(1f), Theme.Title);
        var title = text(stretched("TitleText", ribbon.Transform, 10), "More energy", 56, Color.White);
        title.Outline = Theme.LevelBadge;
    }

    private static void buildOffer(Transform body)
    {
        var tile = placed("Offer", body, new Vector2(0.5f, 0.5f), new Vector2(380, 300), new Vector2(0, 70));
        image(tile, Sprite.Rounded(0.2f), Theme.BoardInner);
        var glow = placed("Glow", tile.Transform, new Vector2(0.5f, 0.5f), new Vector2(250, 250), new Vector2(0, 30));
        image(glow, Sprite.CircleShape, Theme.Glow.WithAlpha(0.6f));
        picture(placed("EnergyIcon", tile.Transform, new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, 30)), "Ui/energy");
        var amount = text(placed("AmountText", tile.Transform, new Vector2(0.5f, 0f), new Vector2(340, 80), new Vector2(0, 48)), "+100", 64, Color.White);
        amount.Outline = Theme.Ink;

        text(placed("InfoText", body, new Vector2(0.5f, 0.5f), new Vector2(640, 50), new Vector2(0, -125)),
            "One point comes back every 2 minutes", 32, Theme.Ink.WithAlpha(0.75f), bold: false);
    }

    private static void buildBuyButton(Transform body, Currency energy)
    {
        var buy = placed("BuyButton", body, new Vector2(0.5f, 0f), new Vector2(330, 116), new Vector2(0, 100));
        var shadow = stretched("Shadow", buy.Transform);
        shadow.RectTransform!.AnchoredPosition = new Vector2(0, -8);
        image(shadow, Sprite.Rounded(0.5f), Theme.BuyEdge);
        // Children draw after their parent, so the face is a child too, above the shadow; it takes the taps.
        image(stretched("Face", buy.Transform), Sprite.Rounded(0.5f), Theme.Buy, raycast: true);
        picture(placed("GemIcon", buy.Transform, new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(-46, 2)), "Ui/gem");
        var price = text(placed("PriceText", buy.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 90), new Vector2(40, 0)), "5", 60, Color.White);
        price.Outline = Theme.BuyEdge;
        button(buy, energy.buy);
    }

    private static void buildCloseButton(Transform body, Popup popup)
    {
        var close = placed("CloseButton", body, new Vector2(1f, 1f), new Vector2(88, 88), new Vector2(-14, -14));
        image(close, Sprite.CircleShape, Theme.Close);
        var cross = text(stretched("CrossText", close.Transform, 8), "X", 48, Color.White);
        cross.Outline = Theme.Close;
        button(close, popup.hidePopup);
    }
}
