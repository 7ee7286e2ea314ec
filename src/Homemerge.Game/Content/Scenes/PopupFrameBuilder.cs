using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>A popup's window, built the same way for every popup: the backdrop, the body, the title ribbon and the close button.</summary>
public sealed record PopupFrame(GameObject root, Popup popup, Transform body);

/// <summary>
/// The common frame of the game's popups: a dim backdrop over the whole screen that takes
/// every tap (and closes the popup), and a cream body that slides in from below, with its title on a ribbon across
/// the top edge and a round close button in the corner.
/// </summary>
public static class PopupFrameBuilder
{
    // The backdrop reaches past the screen so that it still covers it at the landscape popup scale.
    private const float BackdropOverhang = -700f;

    /// <summary>The frame, closed; the caller fills <see cref="PopupFrame.body"/>.</summary>
    public static PopupFrame build(Transform parent, string name, Vector2 bodySize, string title, float titleWidth = 520)
    {
        var root = stretched(name, parent);
        var popup = root.AddComponent<Popup>();
        var backdrop = stretched("Backdrop", root.Transform, BackdropOverhang);
        popup.fadesBackdrop(image(backdrop, null, Theme.Backdrop, raycast: true));
        // A tap beside the window closes it, as its close button does: no popup asks anything
        // that closing leaves unanswered (a question closed is a No).
        button(backdrop, popup.closeByPlayer);

        var body = placed("Body", root.Transform, new Vector2(0.5f, 0.5f), bodySize, Vector2.Zero);
        popup.tween = body.RectTransform;
        dropShadow(body.Transform, 12, Sprite.Rounded(0.12f), Theme.WoodDark);
        image(stretched("Bg", body.Transform), Sprite.Rounded(0.12f), Theme.Cream, raycast: true);
        image(stretched("Edge", body.Transform), Sprite.Outline(0.12f, 6f), Theme.PillEdge);

        var ribbon = placed("Title", body.Transform, new Vector2(0.5f, 1f), new Vector2(titleWidth, 104), Vector2.Zero);
        image(ribbon, Sprite.Rounded(1f), Theme.Title);
        var titleText = text(stretched("TitleText", ribbon.Transform, 10), title, Readability.MinPopupTextSize, Color.White);
        titleText.Outline = Theme.LevelBadge;

        closeButton(body.Transform, popup);

        root.SetActive(false);
        return new PopupFrame(root, popup, body.Transform);
    }

    /// <summary>The ribbon's text, for popups whose title changes with what they show.</summary>
    public static Text titleText(PopupFrame frame) => frame.body.Find("Title/TitleText")!.GameObject.GetComponent<Text>()!;

    /// <summary>The round red button in a popup body's top right corner that hides the popup.</summary>
    public const string CloseButtonName = "CloseButton";

    public static GameObject closeButton(Transform body, Popup popup)
    {
        var close = placed(CloseButtonName, body, new Vector2(1f, 1f), new Vector2(88, 88), new Vector2(-14, -14));
        image(close, Sprite.CircleShape, Theme.Close);
        var cross = text(stretched("CrossText", close.Transform, 8), "X", Readability.MinPopupTextSize, Color.White);
        cross.Outline = Theme.Close;
        button(close, popup.closeByPlayer);
        close.AddComponent<Audio.ButtonClickSound>();
        return close;
    }

    /// <summary>A raised button with a one-word label across its face, outlined in its edge colour.</summary>
    public static GameObject labelledButton(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color face, Color edge, string label, float fontSize, Action onClick)
    {
        var root = raisedButton(name, parent, anchor, size, offset, face, edge, onClick);
        text(stretched("LabelText", root.Transform, 8), label, fontSize, Color.White).Outline = edge;
        return root;
    }

    /// <summary>
    /// A raised button: a darker copy underneath as its edge and a face on top that takes the
    /// taps. Children added to it later draw over the face.
    /// </summary>
    public static GameObject raisedButton(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color face, Color edge, Action onClick)
    {
        var root = placed(name, parent, anchor, size, offset);
        dropShadow(root.Transform, 8, Sprite.Rounded(0.5f), edge);
        // Children draw after their parent, so the face is a child too, above the shadow; it takes the taps.
        image(stretched("Face", root.Transform), Sprite.Rounded(0.5f), face, raycast: true);
        button(root, onClick);
        root.AddComponent<Audio.ButtonClickSound>();
        return root;
    }
}
