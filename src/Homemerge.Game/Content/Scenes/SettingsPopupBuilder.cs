/*
 * Builds the settings popup and the gear buttons that open it. The build method applies the saved
 * settings, takes a closed frame from PopupFrameBuilder and lays three pages of controls over the
 * same area of its body, handing each control to the SettingsPopup component. That component's
 * pages map holds a list of objects per page, and the tabs pass it the page to show. The row,
 * slider, choice and keys helpers each create the objects of a control, then give its view
 * component the parts and callbacks it works with. The gears hold no reference to the popup and
 * open it by name through UIController.
 */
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
/// "SettingsPopup": tabs for its Sound, Display and Keys pages, and Quit under them; and the gear
/// buttons that open it, one on the room screen's top right corner and one on the board screen.
/// </summary>
public static class SettingsPopupBuilder
{
    /// <summary>
    /// Serves both as the popup root's object name and as the key the gears pass to
    /// UIController.showPopup, so the two stay in step.
    /// </summary>
    public const string Name = UIController.SettingsPopup;
    public const string GearButton = "SettingsButton";
    public const string SoundSwitch = "SoundSwitch";
    public const string MusicSwitch = "MusicSwitch";
    public const string EffectsVolume = "EffectsVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SizeChoice = "SizeChoice";
    public const string ReduceMotionSwitch = "ReduceMotionSwitch";
    public const string HighContrastSwitch = "HighContrastSwitch";
    public const string TapToMoveChoice = "TapToMoveChoice";
    public const string KeysList = "KeysList";
    public const string ResetKeysButton = "ResetKeysButton";
    public const string Tabs = "Tabs";
    public const string QuitButton = "QuitButton";

    /// <summary>
    /// Controls are placed from the body's centre, so y runs from 620 at the top edge to -620 at
    /// the bottom. A row of 780 leaves 60 free on either side of the 900 width.
    /// </summary>
    public static readonly Vector2 BodySize = new(900, 1240);
    private const float RowWidth = 780;
    private const float TextSize = Readability.MinPopupTextSize;

    public static Popup build(Transform parent)
    {
        // The saved settings take effect as the scene is built, before any key is read.
        PlayerSettings.applyAll();
        // The balances a player earns and spends are the header's; no second set of them here.
        var frame = PopupFrameBuilder.build(parent, Name, BodySize, "Settings", 460);
        // The frame comes back with its root switched off, so the controls below are put together
        // while the popup is hidden.
        var settings = frame.root.AddComponent<SettingsPopup>();
        var body = frame.body;

        // The page enum travels through the choice as an int and is cast back in the callback.
        // With a width of 260 the pitch is 280, so the tabs span 820: wider than a row, yet inside
        // the 900 body.
        settings.tabs = choice(body, Tabs, 480, new[] { ((int)SettingsPopup.Page.Sound, "Sound"), ((int)SettingsPopup.Page.Display, "Display"), ((int)SettingsPopup.Page.Keys, "Keys") },
            v => settings.showPage((SettingsPopup.Page)v), 260);

        // Collects the objects that belong to this page. The row and slider helpers add themselves
        // to the list they are given; caption and choice only return what they built, so their
        // callers must add it. An object left out of the list would not be known to the page.
        var sound = new List<GameObject>();
        settings.soundSwitch = row(body, SoundSwitch, "Sound", 340, settings.soundClick, sound);
        settings.musicSwitch = row(body, MusicSwitch, "Music", 200, settings.musicClick, sound);
        settings.effectsSlider = slider(body, EffectsVolume, "Effects volume", 10, settings.effectsVolume, sound);
        settings.musicSlider = slider(body, MusicVolume, "Music volume", -240, settings.musicVolume, sound);
        settings.pages[SettingsPopup.Page.Sound] = sound;

        var display = new List<GameObject>();
        display.Add(caption(body, "SizeCaption", "Interface size", 350));
        // The percentage is itself the value handed to sizeClick, and the label is derived from
        // it, so a new entry in UiScales becomes a button without a change here. Buttons of 240
        // stand 260 apart, so three of them take 760 of the row's 780.
        settings.sizeChoice = choice(body, SizeChoice, 240, PlayerSettings.UiScales.Select(p => (p, p + " %")).ToArray(), settings.sizeClick, 240);
        display.Add(settings.sizeChoice.GameObject);
        settings.reduceMotionSwitch = row(body, ReduceMotionSwitch, "Reduce motion", 110, settings.reduceMotionClick, display);
        settings.highContrastSwitch = row(body, HighContrastSwitch, "High contrast", -20, settings.highContrastClick, display);
        display.Add(caption(body, "TapToMoveCaption", "Tap to move", -150));
        // The picked number goes straight to PlayerSettings, not through the popup component: -1
        // for Auto, 0 for Off, 1 for On.
        settings.tapToMoveChoice = choice(body, TapToMoveChoice, -260, new[] { (-1, "Auto"), (0, "Off"), (1, "On") }, PlayerSettings.setTapToMove, 240);
        display.Add(settings.tapToMoveChoice.GameObject);
        settings.pages[SettingsPopup.Page.Display] = display;

        // The keys method is an iterator, so its body runs only while it is enumerated. Copying it
        // into a list builds the page here, and builds it once.
        settings.pages[SettingsPopup.Page.Keys] = new List<GameObject>(keys(body));

        // Everything is saved as it happens, so quitting loses nothing.
        PopupFrameBuilder.labelledButton(QuitButton, body, new Vector2(0.5f, 0f), new Vector2(320, 104), new Vector2(0, 82),
            Theme.Close, Theme.CloseEdge, "Quit", TextSize, Platform.RequestQuit).AddComponent<ButtonClickSound>();
        // Comes last because the page lists must be filled by then. Until this call the objects of
        // the three pages are all active and lie over one another.
        settings.showPage(SettingsPopup.Page.Sound);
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

    /// <summary>
    /// A null anchor means the top right corner; a Vector2 built with new and arguments cannot be a
    /// default parameter value, hence the nullable. The offset is measured from the anchor to the
    /// button's centre.
    /// </summary>
    private static GameObject gear(Transform parent, Vector2 offset, float side, Vector2? anchor = null)
    {
        var root = placed(GearButton, parent, anchor ?? new Vector2(1f, 1f), new Vector2(side, side), offset);
        dropShadow(root.Transform, 6, Sprite.CircleShape, Theme.WoodDark);
        image(stretched("Face", root.Transform), Sprite.CircleShape, Theme.Cream, raycast: true);
        image(stretched("Edge", root.Transform), Sprite.RingShape(5f), Theme.Wood);
        // The inset grows with the button, so the picture keeps its proportions: 20.8 for a side
        // of 130, about 12.5 for 78.
        picture(stretched("Icon", root.Transform, side * 0.16f), "Ui/gear");
        button(root, () => UIController.showPopup(Name));
        root.AddComponent<ButtonClickSound>();
        return root;
    }

    /// <summary>
    /// Returns the caption without adding it to a page; the caller does that.
    /// </summary>
    private static GameObject caption(Transform body, string name, string value, float y)
    {
        var go = placed(name, body, new Vector2(0.5f, 0.5f), new Vector2(RowWidth, 90), new Vector2(0, y));
        text(go, value, TextSize, Theme.Ink, TextAlign.Left);
        return go;
    }

    private static SettingsSwitch row(Transform body, string name, string caption, float y, Action onClick, List<GameObject> page)
    {
        // Only the row itself goes into the page list, as the caption and the switch are its
        // children and are shown or hidden with it.
        var row = placed(name, body, new Vector2(0.5f, 0.5f), new Vector2(RowWidth, 120), new Vector2(0, y));
        page.Add(row);
        // The offset of 250 is half the width of 500, which puts the caption's left edge on the
        // row's. The switch does the same on the right with -120 for its 240, leaving 40 between
        // them.
        text(placed("CaptionText", row.Transform, new Vector2(0f, 0.5f), new Vector2(500, 90), new Vector2(250, 0)), caption, TextSize, Theme.Ink, TextAlign.Left);

        var pill = placed("Switch", row.Transform, new Vector2(1f, 0.5f), new Vector2(240, 104), new Vector2(-120, 0));
        dropShadow(pill.Transform, 6, Sprite.Rounded(1f), Theme.TileShadow);
        var track = image(stretched("Track", pill.Transform), Sprite.Rounded(1f), SettingsSwitch.OnColor, raycast: true);
        var label = text(placed("StateText", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(130, 80), Vector2.Zero), "On", TextSize, Color.White);
        var knob = placed("Knob", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(84, 84), Vector2.Zero);
        image(knob, Sprite.CircleShape, Color.White);
        button(pill, onClick);

        // The view sits on the pill beside the button and receives the three parts that express
        // the state. The "On" text and colour above are only what they are built with.
        var view = pill.AddComponent<SettingsSwitch>();
        view.track = track;
        view.knob = knob.RectTransform;
        view.label = label;
        return view;
    }

    /// <summary>A caption with the value in per cent, over - , the bar and +.</summary>
    private static SettingsSlider slider(Transform body, string name, string caption, float y, Action<float> onChange, List<GameObject> page)
    {
        // A height of 230 holds the caption line at the top and the bar near the bottom. The two
        // sliders are 250 apart, which leaves 20 between them.
        var root = placed(name, body, new Vector2(0.5f, 0.5f), new Vector2(RowWidth, 230), new Vector2(0, y));
        page.Add(root);
        text(placed("CaptionText", root.Transform, new Vector2(0f, 1f), new Vector2(560, 90), new Vector2(280, -45)), caption, TextSize, Theme.Ink, TextAlign.Left);
        var value = text(placed("ValueText", root.Transform, new Vector2(1f, 1f), new Vector2(220, 90), new Vector2(-110, -45)), "100 %", TextSize, Theme.Ink, TextAlign.Right);

        // The bar ends 240 from the centre and the step buttons, 110 wide at 330, begin at 275.
        // Their outer edge at 385 just fits the row's half width of 390, so a wider bar or button
        // needs the others moved.
        var bar = placed("Bar", root.Transform, new Vector2(0.5f, 0f), new Vector2(480, 56), new Vector2(0, 60));
        // The whole bar's height takes the press, not only its thin track.
        image(stretched("Hit", bar.Transform, -24), Sprite.Rounded(1f), Color.Clear, raycast: true);
        image(stretched("Track", bar.Transform, 8), Sprite.Rounded(1f), Theme.BarTrack);
        var fill = image(stretched("Fill", bar.Transform, 8), Sprite.Rounded(1f), Theme.Buy);
        // A horizontal fill lets part of the image be drawn without resizing it, so its rounded
        // shape is kept.
        fill.Fill = ImageFill.Horizontal;
        image(stretched("Edge", bar.Transform, 4), Sprite.Outline(1f, 4), Theme.Ink);
        var knob = placed("Knob", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero);
        image(knob, Sprite.CircleShape, Theme.Ink);
        image(stretched("Dot", knob.Transform, 14), Sprite.CircleShape, Color.White);

        var view = bar.AddComponent<SettingsSlider>();
        view.fill = fill;
        view.knob = knob.RectTransform;
        view.valueText = value;
        view.onChange = onChange;
        // The step callbacks capture the view, so it has to exist before these buttons are made.
        stepButton(root.Transform, "Less", "-", -330, () => view.step(-1));
        stepButton(root.Transform, "More", "+", 330, () => view.step(1));
        return view;
    }

    /// <summary>
    /// Shares the bar's bottom anchor and its height of 60, so the buttons and the bar stay on one
    /// line.
    /// </summary>
    private static void stepButton(Transform root, string name, string label, float x, Action onClick) =>
        PopupFrameBuilder.labelledButton(name, root, new Vector2(0.5f, 0f), new Vector2(110, 100), new Vector2(x, 60),
            Theme.Title, Theme.LevelBadge, label, 84, onClick);

    /// <summary>A row of buttons of which one is chosen.</summary>
    private static SettingsChoice choice(Transform body, string name, float y, (int value, string label)[] options, Action<int> onPick, float width)
    {
        var root = placed(name, body, new Vector2(0.5f, 0.5f), new Vector2(RowWidth, 104), new Vector2(0, y));
        var view = root.AddComponent<SettingsChoice>();
        // Leaves a gap of 20 between neighbours. Centres are spread evenly about the middle: three
        // options of width 240 stand at -260, 0 and 260, and two would stand at -130 and 130.
        var pitch = width + 20;
        for (var i = 0; i < options.Length; i++)
        {
            // Declared inside the loop, so each click callback keeps its own value.
            var (value, label) = options[i];
            // The object's name carries the value, not the position, as in "Option-1" for Auto.
            // The invariant culture keeps the minus sign the same under any system language.
            var option = placed("Option" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, 100),
                new Vector2((i - (options.Length - 1) / 2f) * pitch, 0));
            var face = image(stretched("Face", option.Transform), Sprite.Rounded(0.5f), SettingsChoice.OpenFace, raycast: true);
            var edge = image(stretched("Edge", option.Transform), Sprite.Outline(0.5f, 5), Theme.Ink);
            var t = text(stretched("LabelText", option.Transform, 8), label, TextSize, Theme.Ink);
            button(option, () => onPick(value));
            option.AddComponent<ButtonClickSound>();
            // The view gets each option's value with the parts that can show whether it is chosen;
            // no option is marked as chosen while building.
            view.options.Add((value, face, edge, t));
        }
        return view;
    }

    /// <summary>The keys page: a row per action, its key on a button that waits for a new one, and Reset.</summary>
    private static IEnumerable<GameObject> keys(Transform body)
    {
        // The list reaches from 410 down to -390 in the body. Nine rows take 8 * 84 + 80 = 752 and
        // end at -342, just above the Reset button's top at -358; a tenth would end at -426 and
        // run into it.
        var list = placed(KeysList, body, new Vector2(0.5f, 0.5f), new Vector2(RowWidth, 800), new Vector2(0, 10));
        var view = list.AddComponent<SettingsKeys>();
        const float pitch = 84;
        for (var i = 0; i < SettingsKeys.Rebindable.Length; i++)
        {
            var action = SettingsKeys.Rebindable[i];
            var row = placed(action.ToString(), list.Transform, new Vector2(0.5f, 1f), new Vector2(RowWidth, 80), new Vector2(0, -40 - i * pitch));
            text(placed("ActionText", row.Transform, new Vector2(0f, 0.5f), new Vector2(400, 80), new Vector2(200, 0)), action.ToString(), TextSize, Theme.Ink, TextAlign.Left);
            var key = placed("KeyButton", row.Transform, new Vector2(1f, 0.5f), new Vector2(360, 78), new Vector2(-180, 0));
            image(stretched("Face", key.Transform), Sprite.Rounded(0.5f), Theme.Cream, raycast: true);
            image(stretched("Edge", key.Transform), Sprite.Outline(0.5f, 5), Theme.Ink);
            // Built empty and filed under its action, so the view can find the text to write when
            // that action's key is shown.
            view.keyTexts[action] = text(stretched("KeyText", key.Transform, 6), "", TextSize, Theme.Ink);
            button(key, () => view.listen(action));
            key.AddComponent<ButtonClickSound>();
        }
        // The rows are children of the list and follow it, but Reset hangs on the body, so it is
        // yielded separately to belong to the page.
        yield return list;
        yield return PopupFrameBuilder.labelledButton(ResetKeysButton, body, new Vector2(0.5f, 0.5f), new Vector2(420, 100), new Vector2(0, -408),
            Theme.Title, Theme.LevelBadge, "Reset keys", TextSize, view.resetKeys);
    }
}
