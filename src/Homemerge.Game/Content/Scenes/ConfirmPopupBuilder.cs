/*
 * Builds the popup's object tree under the given parent and wires it: the frame supplies the root
 * and body, a ConfirmPopup component on the root takes the message label and both button presses,
 * and the caller gets the frame's Popup.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>"ConfirmPopup": the question before a large gem spend, with Yes and No.</summary>
public static class ConfirmPopupBuilder
{
    public const string Name = UIController.ConfirmPopup;

    public static Popup build(Transform parent)
    {
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(720, 480), "Sure?", titleWidth: 360);
        // Added before the buttons, because their presses are bound to this instance.
        var confirm = frame.root.AddComponent<ConfirmPopup>();
        confirm.messageText = text(placed("MessageText", frame.body, new Vector2(0.5f, 0.5f), new Vector2(640, 140), new Vector2(0, 50)),
            ConfirmPopup.question(0), Readability.MinPopupTextSize, Theme.Ink);
        // The button centres lie 260 apart and each is 220 wide, which leaves a gap of 40.
        PopupFrameBuilder.labelledButton("NoButton", frame.body, new Vector2(0.5f, 0f), new Vector2(220, 100), new Vector2(-130, 90),
            Theme.Close, Theme.Close, "No", Readability.MinPopupTextSize, confirm.no);
        PopupFrameBuilder.labelledButton("YesButton", frame.body, new Vector2(0.5f, 0f), new Vector2(220, 100), new Vector2(130, 90),
            Theme.Buy, Theme.BuyEdge, "Yes", Readability.MinPopupTextSize, confirm.yes);
        return frame.popup;
    }
}
