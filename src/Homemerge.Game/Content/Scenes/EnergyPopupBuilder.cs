/*
 * Builds the popup that offers energy for gems: a frame, then a tile with the picture and amount,
 * then a button whose press calls buy on the Currency passed in. The amount, the price and the
 * refill time are fixed text here, not read from that Currency, so they have to be kept in step
 * with the real values by hand.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>"EnergyPopup": the offer of 100 energy for 5 gems.</summary>
public static class EnergyPopupBuilder
{
    public const string Name = UIController.EnergyPopup;

    public static Popup build(Transform parent, Currency energy)
    {
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(820, 800), "More energy");
        buildOffer(frame.body);
        buildBuyButton(frame.body, energy);
        return frame.popup;
    }

    private static void buildOffer(Transform body)
    {
        var tile = placed("Offer", body, new Vector2(0.5f, 0.5f), new Vector2(380, 300), new Vector2(0, 110));
        image(tile, Sprite.Rounded(0.2f), Theme.BoardInner);
        // Placed before the icon and on the same centre, so it is drawn behind it; 250 against 190
        // leaves a rim of 30 all round.
        var glow = placed("Glow", tile.Transform, new Vector2(0.5f, 0.5f), new Vector2(250, 250), new Vector2(0, 30));
        image(glow, Sprite.CircleShape, Theme.Glow.WithAlpha(0.6f));
        picture(placed("EnergyIcon", tile.Transform, new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, 30)), "Ui/energy");
        var amount = text(placed("AmountText", tile.Transform, new Vector2(0.5f, 0f), new Vector2(340, 80), new Vector2(0, 48)), "+100", 64, Theme.Ink);
        // Dark on the light tile; the cream outline parts it from the picture above.
        amount.Outline = Theme.Cream;

        // The tile above ends at 110 - 150 = -40 and this box starts at -120 + 66 = -54, so 14
        // stays free between them.
        text(placed("InfoText", body, new Vector2(0.5f, 0.5f), new Vector2(740, 132), new Vector2(0, -120)),
            "One point comes back every 2 minutes", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);
    }

    private static void buildBuyButton(Transform body, Currency energy)
    {
        // The press is bound to this one counter, so it has to exist before the popup is built.
        var buy = PopupFrameBuilder.raisedButton("BuyButton", body, new Vector2(0.5f, 0f), new Vector2(330, 116), new Vector2(0, 90),
            Theme.Buy, Theme.BuyEdge, energy.buy);
        picture(placed("GemIcon", buy.Transform, new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(-46, 2)), "Ui/gem");
        var price = text(placed("PriceText", buy.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 90), new Vector2(40, 0)), "5", Readability.MinPopupTextSize, Color.White);
        price.Outline = Theme.BuyEdge;
    }
}
