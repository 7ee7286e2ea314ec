using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The contents of the selected-item panel: the item's name with the info button beside it,
/// what merging it gives, what the item is for, and one action button at a time (sell, refill
/// or pop the bubble).
/// <para>
/// The landscape layout gives the panel another shape without touching its contents, so each
/// piece is anchored such that it lands where it belongs in both shapes: beside the text in
/// the wide strip under the board, under the text in the tall column beside it.
/// </para>
/// </summary>
public static class ItemPanelBuilder
{
    public static readonly Vector2 PortraitSize = new(GamePanelsBuilder.PanelWidth, GamePanelsBuilder.PanelHeight);

    /// <summary>The shape the landscape layout gives the panel (see <c>UIController</c>).</summary>
    public static readonly Vector2 LandscapeSize = new(358, 800);

    public static readonly Vector2 ActionSize = new(230, 92);

    /// <summary>A rectangle inside the panel, from its lower left corner.</summary>
    private readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        public Vector2 min => new(x0, y0);
        public Vector2 max => new(x1, y1);
    }

    // Portrait boxes hang from the panel's right edge as well as its left, so they follow its width.
    private static readonly float W = GamePanelsBuilder.PanelWidth;
    // Portrait: the title over two lines of description and three of help, the action button
    // under them on the right. Landscape: the same down the column, the title over two lines.
    private static readonly Box TitlePortrait = new(26, 338, W - 86, 392);
    private static readonly Box TitleLandscape = new(24, 676, 282, 782);
    private static readonly Box InfoPortrait = new(W - 76, 337, W - 20, 393);
    private static readonly Box InfoLandscape = new(290, 716, 342, 768);
    private static readonly Box DescPortrait = new(26, 236, W - 20, 336);
    private static readonly Box DescLandscape = new(24, 462, 340, 670);
    private static readonly Box HelpPortrait = new(26, 84, W - 20, 234);
    private static readonly Box HelpLandscape = new(24, 150, 340, 456);
    private static readonly Box ActionPortrait = new(W - 250, 10, W - 20, 80);
    private static readonly Box ActionLandscape = new(64, 30, 64 + 230, 30 + 92);

    public static void build(Transform panel, GameUI ui)
    {
        var title = node("TitleText", panel);
        fit(title, TitlePortrait, TitleLandscape);
        ui.itemTitleText = text(title, "", Readability.MinTextSize, Theme.Ink, TextAlign.Left);

        var desc = node("DescText", panel);
        fit(desc, DescPortrait, DescLandscape);
        ui.itemDescText = text(desc, GameUI.EmptyDescription, Readability.MinTextSize, Theme.InkSoft, TextAlign.Left, bold: false);

        var help = node("HelpText", panel);
        fit(help, HelpPortrait, HelpLandscape);
        ui.itemHelpText = text(help, "", Readability.MinTextSize, Theme.Ink, TextAlign.Left, bold: false);

        var info = node("InfoButton", panel);
        fit(info, InfoPortrait, InfoLandscape);
        picture(info, "Ui/info");
        ui.infoButton = button(info, () => Chip.instance?.showInfoClick());

        var sell = actionButton(panel, "SellButton", "Sell", "Ui/coin", Theme.Buy, Theme.BuyEdge, ui.sellChipClick, out var sellPrice);
        ui.costButton = sell;
        ui.costText = sellPrice;

        var speedUp = actionButton(panel, "SpeedUpButton", "Refill", "Ui/gem", Theme.SpeedUp, Theme.SpeedUpEdge, ui.speedUpChipClick, out var speedUpPrice);
        ui.speedUpButton = speedUp;
        ui.speedUpPriceText = speedUpPrice;

        var bubble = actionButton(panel, "BubbleButton", "Pop", "Ui/gem", Theme.Bubble, Theme.BubbleEdge, ui.bubbleBreakChipClick, out var bubblePrice);
        ui.bubbleButton = bubble;
        ui.bubblePriceText = bubblePrice;
        // The countdown hangs over the bubble button, so it shows exactly while the button does.
        ui.bubbleSecondsLeftText = buildCountdownTag(bubble.Transform);

        // In the sell button's place: it shows only once the sold chip, and so the sell button, is gone.
        var undo = actionButton(panel, "UndoButton", "Undo", "Ui/coin", Theme.SpeedUp, Theme.SpeedUpEdge, ui.undoSellClick, out var undoPrice);
        ui.undoButton = undo;
        ui.undoPriceText = undoPrice;

        info.SetActive(false);
        sell.GameObject.SetActive(false);
        speedUp.GameObject.SetActive(false);
        bubble.GameObject.SetActive(false);
        undo.GameObject.SetActive(false);
    }

    private static Button actionButton(Transform panel, string name, string label, string icon, Color face, Color edge, Action onClick, out Text price)
    {
        var root = PopupFrameBuilder.raisedButton(name, panel, new Vector2(0.5f, 0.5f), ActionSize, Vector2.Zero, face, edge, onClick);
        fit(root, ActionPortrait, ActionLandscape);
        // Label, icon and price side by side: 98 + 46 + 62 across the 230 of the face.
        var caption = text(placed("LabelText", root.Transform, new Vector2(0f, 0.5f), new Vector2(98, 60), new Vector2(59, 2)), label, Readability.MinTextSize, Color.White);
        caption.Outline = edge;
        picture(placed("Icon", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(19, 2)), icon);
        price = text(placed("PriceText", root.Transform, new Vector2(1f, 0.5f), new Vector2(62, 60), new Vector2(-39, 2)), "", Readability.MinTextSize, Color.White);
        price.Outline = edge;
        return root.GetComponent<Button>()!;
    }

    private static Text buildCountdownTag(Transform bubbleButton)
    {
        // Across the button's top edge, under the description.
        var tag = placed("CountdownTag", bubbleButton, new Vector2(0.5f, 1f), new Vector2(190, 58), new Vector2(0, 10));
        image(tag, Sprite.Rounded(1f), Theme.TimerTag);
        picture(placed("Hourglass", tag.Transform, new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(30, 0)), "Ui/hourglass");
        var seconds = node("SecondsText", tag.Transform);
        seconds.RectTransform!.Stretch(52, 2, 12, 2);
        return text(seconds, "", Readability.MinTextSize, Theme.Cream);
    }

    /// <summary>
    /// Anchors a piece so that it fills <paramref name="portrait"/> in the portrait panel and
    /// <paramref name="landscape"/> in the landscape one: each edge gets the anchor and offset
    /// that meet both (edge = anchor × panel size + offset).
    /// </summary>
    private static void fit(GameObject go, Box portrait, Box landscape)
    {
        var rt = go.RectTransform!;
        var span = LandscapeSize - PortraitSize;
        var anchorMin = (landscape.min - portrait.min) / span;
        var anchorMax = (landscape.max - portrait.max) / span;
        var offsetMin = portrait.min - anchorMin * PortraitSize;
        var offsetMax = portrait.max - anchorMax * PortraitSize;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = offsetMax - offsetMin;
        rt.AnchoredPosition = (offsetMin + offsetMax) / 2;
    }
}
