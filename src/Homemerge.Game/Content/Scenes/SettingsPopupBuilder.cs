using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Audio;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "SettingsPopup" with its Sound and Music switches and Quit, and the gear buttons that open it: one on
/// the room screen's top right corner and one on the board screen.
/// </summary>
public static class SettingsPopupBuilder
{
    public const string Name = UIController.SettingsPopup;
    public const string GearButton = "SettingsButton";
    public const string SoundSwitch = "SoundSwitch";
    public const string MusicSwitch = "MusicSwitch";
    public const string QuitButton = "QuitButton";

    public static Popup build(Transform parent)
    {
        // The balances a player earns and spends are the header's; no second set of them here.
        var frame = PopupFrameBuilder.build(parent, Name, new Vector2(840, 720), "Settings", 460);
        var settings = frame.root.AddComponent<SettingsPopup>();
        settings.soundSwitch = row(frame.body, SoundSwitch, "Sound", 150, settings.soundClick);
        settings.musicSwitch = row(frame.body, MusicSwitch, "Music", 0, settings.musicClick);
        // Everything is saved as it happens, so quitting loses nothing.
        PopupFrameBuilder.labelledButton(QuitButton, frame.body, new Vector2(0.5f, 0f), new Vector2(320, 104), new Vector2(0, 110),
            Theme.Close, Theme.CloseEdge, "Quit", 48, Platform.RequestQuit).AddComponent<ButtonClickSound>();
        return frame.popup;
    }

    /// <summary>The gear of the room screen, in its top right corner.</summary>
    public static GameObject buildRoomGear(Transform screen) =>
        gear(screen, GameApp.IsLandscape ? new Vector2(-90, -90) : new Vector2(-100, -110), 130);

    /// <summary>
    /// The gear of the board screen: in landscape in the free top right corner beside the
    /// header; in portrait the header is full, so it sits above the reward storage.
    /// </summary>
    public static GameObject buildBoardGear(Transform screen) => GameApp.IsLandscape
        ? gear(screen, new Vector2(-90, -72), 110)
        : gear(screen, new Vector2(-GamePanelsBuilder.Margin - GamePanelsBuilder.ButtonSide / 2, GamePanelsBuilder.StripY + GamePanelsBuilder.ButtonSide / 2 + 52),
            78, new Vector2(1f, 0f));

    private static GameObject gear(Transform parent, Vector2 offset, float side, Vector2? anchor = null)
    {
        var root = placed(GearButton, parent, anchor ?? new Vector2(1f, 1f), new Vector2(side, side), offset);
        dropShadow(root.Transform, 6, Sprite.CircleShape, Theme.WoodDark);
        image(stretched("Face", root.Transform), Sprite.CircleShape, Theme.Cream, raycast: true);
        image(stretched("Edge", root.Transform), Sprite.RingShape(5f), Theme.Wood);
        picture(stretched("Icon", root.Transform, side * 0.16f), "Ui/gear");
        button(root, () => UIController.showPopup(Name));
        root.AddComponent<ButtonClickSound>();
        return root;
    }

    private static SettingsSwitch row(Transform body, string name, string caption, float y, Action onClick)
    {
        var row = placed(name, body, new Vector2(0.5f, 0.5f), new Vector2(600, 120), new Vector2(0, y));
        text(placed("CaptionText", row.Transform, new Vector2(0f, 0.5f), new Vector2(300, 90), new Vector2(150, 0)), caption, 52, Theme.Ink, TextAlign.Left);

        var pill = placed("Switch", row.Transform, new Vector2(1f, 0.5f), new Vector2(200, 96), new Vector2(-100, 0));
        dropShadow(pill.Transform, 6, Sprite.Rounded(1f), Theme.TileShadow);
        var track = image(stretched("Track", pill.Transform), Sprite.Rounded(1f), SettingsSwitch.OnColor, raycast: true);
        var label = text(placed("StateText", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 70), Vector2.Zero), "On", 36, Color.White);
        var knob = placed("Knob", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(80, 80), Vector2.Zero);
        image(knob, Sprite.CircleShape, Color.White);
        button(pill, onClick);

        var view = pill.AddComponent<SettingsSwitch>();
        view.track = track;
        view.knob = knob.RectTransform;
        view.label = label;
        return view;
    }
}
