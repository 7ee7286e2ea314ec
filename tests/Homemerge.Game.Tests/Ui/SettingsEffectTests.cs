/*
 * Drives the headless game through its settings and checks what they change in the running scene.
 * The tests start their own host, change a setting by a tap in the settings popup or by a call to
 * PlayerSettings, step simulated time and then read volumes, scales, angles, sprites and world
 * rectangles. The game is reached through statics such as UIController, FieldController and
 * AudioManager, so a host must be running before the helpers are used. Popups slide and hints
 * pulse, so time has to pass between an action and its reading.
 */
using System.Numerics;
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Game.Tests.Ui;

/// <summary>What each player setting changes in the game: the sound, the motion, the cues, the sizes and the keys.</summary>
[Collection("Game")]
public sealed class SettingsEffectTests
{
    /// <summary>
    /// Looked up anew at each use, so it isn't held from one host to the next.
    /// </summary>
    private static Popup settings => SettingsParts.settings;

    private static GameObject part(string path) => SettingsParts.part(path);

    /// <summary>
    /// Shows the popup, waits 0.5 s for its slide to end so that the tap finds the tab at rest,
    /// then taps the tab by number: a page of value 2 is Option2. The tabs' names must therefore
    /// keep to the values of SettingsPopup.Page.
    /// </summary>
    private static void openSettings(HeadlessHost host, SettingsPopup.Page page)
    {
        UIController.showPopup(SettingsPopupBuilder.Name);
        host.Step(0.5);
        host.Tap(part($"{SettingsPopupBuilder.Tabs}/Option{(int)page}"));
    }

    /// <summary>
    /// Music players are spread over AudioManager and AudioController, so both are asked. A source
    /// that matches none of these counts as an effect in the checks below.
    /// </summary>
    private static bool isMusic(AudioSource s) =>
        s == AudioManager.instance!.MusicSource || AudioManager.instance.musicMenu.Contains(s) || AudioManager.instance.musicGameplay.Contains(s)
        || s == AudioController.instance!.menuMusic || s == AudioController.instance.gameplayMusic;

    /// <summary>
    /// Inactive objects are included, so that a player which is switched off for now must follow
    /// the sliders too.
    /// </summary>
    private static List<AudioSource> allPlayers() =>
        AudioController.instance!.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Concat(AudioManager.instance!.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true)).ToList();

    /// <summary>
    /// One game goes through all the stages, each starting from the volumes the last one left:
    /// effects 1 to 0.7, music 1 to 0.25 to 0.6, effects to 0, and at last the music switch.
    /// </summary>
    [Fact]
    public void the_volume_sliders_set_the_effects_and_the_music_apart()
    {
        var (host, audio) = Sounds.start();
        // The host comes out of a tuple, so it needs a declaration of its own to be disposed at
        // the end.
        using var _ = host;
        host.Step(0.5);
        openSettings(host, SettingsPopup.Page.Sound);
        // This same source is read to the end of the test; it must be playing for its volume to
        // say something about what is heard.
        var track = AudioManager.currentMusicSource!;
        Assert.True(track.IsPlaying);

        // Three steps down on the effects: every effect player at 0.7, the music untouched.
        for (var i = 0; i < 3; i++) host.Tap(part($"{SettingsPopupBuilder.EffectsVolume}/Less"));
        var players = allPlayers();
        // Assert.All passes on an empty list, so without this the check on the music could pass
        // with no music player found.
        Assert.Contains(players, isMusic);
        Assert.All(players.Where(p => !isMusic(p)), p => Assert.Equal(0.7f, p.EffectiveVolume, 3));
        Assert.All(players.Where(isMusic), p => Assert.Equal(1f, p.EffectiveVolume, 3));

        // A press on the music bar a quarter of the way along sets the music there; a drag moves it on.
        var bar = (RectTransform)part($"{SettingsPopupBuilder.MusicVolume}/Bar").Transform;
        // The pointer takes the bar's world coordinates as they are. On a bar from 100 to 500, a
        // quarter of the way along is x = 200.
        var (min, max) = bar.WorldRect();
        var y = (min.Y + max.Y) / 2;
        PointerRouter.PointerDown(new Vector2(min.X + (max.X - min.X) * 0.25f, y));
        host.Frames(1);
        Assert.Equal(0.25f, track.EffectiveVolume, 2);
        // The drag passes 0.4 on its way to 0.6; only the place where it ends is checked.
        PointerRouter.PointerMove(new Vector2(min.X + (max.X - min.X) * 0.4f, y));
        host.Frames(1);
        PointerRouter.PointerMove(new Vector2(min.X + (max.X - min.X) * 0.6f, y));
        host.Frames(1);
        PointerRouter.PointerUp(new Vector2(min.X + (max.X - min.X) * 0.6f, y));
        host.Frames(1);
        Assert.Equal(0.6f, track.EffectiveVolume, 2);
        // The saved setting and the volume at the player are checked apart, since either could be
        // right without the other.
        Assert.Equal(0.6f, PlayerSettings.musicVolume, 2);
        Assert.All(players.Where(p => !isMusic(p)), p => Assert.Equal(0.7f, p.EffectiveVolume, 3));
        Assert.Equal("60 %", part($"{SettingsPopupBuilder.MusicVolume}/ValueText").GetComponent<Text>()!.Value);

        // Effects at 0 are silent while the music plays on; the switches still rule over both.
        for (var i = 0; i < 8; i++) host.Tap(part($"{SettingsPopupBuilder.EffectsVolume}/Less"));
        // The count before the call is the index of the first sound the call adds. A silent sound
        // is still recorded as played, only not audible.
        var since = audio.Played.Count;
        GameSounds.play(GameSound.Merge);
        Assert.False(audio.Played[since].Audible);
        Assert.True(track.EffectiveVolume > 0.5f);
        // Seven of the eight taps bring 0.7 down to 0; the eighth shows that the slider stops
        // there and doesn't go below.
        Assert.Equal(0f, PlayerSettings.effectsVolume);
        // The slider still stands at 0.6, so a volume of 0 after this can only come from the
        // switch.
        host.Tap(part($"{SettingsPopupBuilder.MusicSwitch}/Switch"));
        Assert.Equal(0f, track.EffectiveVolume);
    }

    // Where reduce motion takes the motion away: each place with what it shows instead.
    public static TheoryData<string> MotionPlaces => new() { "popup slide", "hint pulse", "ready source pulse", "full board shake", "gift rock", "room orbit" };

    /// <summary>
    /// Each place is tried in two fresh games. The run with the setting off proves that the place
    /// moves at all; without it, a place that was never set going would look like one where reduce
    /// motion works.
    /// </summary>
    [Theory]
    [MemberData(nameof(MotionPlaces))]
    public void reduce_motion_takes_the_motion_out_of_each_place(string place)
    {
        foreach (var reduced in new[] { false, true })
        {
            using var host = B.emptyBoard();
            // Set before motionIn starts anything, so that the motion begins under the setting.
            if (reduced) PlayerSettings.setReduceMotion(true);
            var moved = motionIn(host, place);
            // The run passes for moved and not reduced, or still and reduced; the two being equal
            // is the failure.
            Assert.True(moved != reduced, $"{place}: moved {moved} with reduce motion {(reduced ? "on" : "off")}");
        }
    }

    /// <summary>Whether the place moved as it usually does.</summary>
    private static bool motionIn(HeadlessHost host, string place)
    {
        switch (place)
        {
            case "popup slide":
            {
                // Usually 0.2 s on its way up; with less motion it is there in a third of that.
                UIController.showPopup(SettingsPopupBuilder.Name);
                // This moment lies between the two arrivals: a third of 0.2 s is about 0.07 s, so
                // the reduced slide is over while the usual one is still under way.
                host.Step(0.09);
                var body = settings.tween!;
                var arrived = Math.Abs(body.AnchoredPosition.Y) < 1f;
                host.Step(0.3);
                // Both ways of arriving must end at the same place.
                Assert.Equal(0f, body.AnchoredPosition.Y, 1);
                return !arrived;
            }
            case "hint pulse":
            {
                B.keepOnly();
                var a = B.put("Tool_1", 3);
                FieldController.instance!.searchHint(a, true, false);
                // The first chip had no twin when it was searched; this one completes the pair.
                // The first may land in either hint slot, so both are accepted.
                FieldController.instance.searchHint(B.put("Tool_1", 12), true, false);
                Assert.Contains(a, new[] { FieldController.hintChip1, FieldController.hintChip2 });
                // What the chip does in these first 1.6 s is left out, so that going over to its
                // hint size isn't taken for a beat.
                host.Step(1.6);
                // Collects the different sizes seen, rounded to hundredths so that tiny float
                // differences don't count: one entry means it stood still, a beat gives many.
                var scales = new HashSet<float>();
                for (var t = 0.0; t < 3; t += 0.05)
                {
                    host.Step(0.05);
                    scales.Add(MathF.Round(a.Transform.LocalScale.X, 2));
                }
                // Still, the pair stands a size larger, told apart by its shape, not by a beat.
                if (scales.Count == 1) Assert.Equal(Chip.HintStillScale, scales.Single(), 2);
                // Two sizes still count as no motion, since a single jump from one to the other is
                // not a beat.
                return scales.Count > 2;
            }
            case "ready source pulse":
            {
                B.keepOnly();
                var source = B.put("Toolbox_1", 20);
                host.Step(2);
                var scales = new HashSet<float>();
                for (var t = 0.0; t < 2; t += 0.05)
                {
                    host.Step(0.05);
                    scales.Add(MathF.Round(source.Transform.LocalScale.X, 2));
                }
                // Only the beat may go. The sign that the source is ready has to stay in both
                // runs.
                Assert.True(source.energyPS is { ActiveSelf: true }, "the ready glow shows either way");
                return scales.Count > 2;
            }
            case "full board shake":
            {
                B.keepOnly();
                var source = B.put("Toolbox_1", 31);
                // Gives the source energy to spend, so that the full board is what stops the drop.
                Currency.energy!.value = 100;
                host.Step(1);
                // The first tap selects the source, and a tap on a selected source drops a chip.
                // The board is filled between the two, so the second tap finds no free cell.
                host.Tap(source.GameObject);
                for (var i = 0; i < FieldController.instance!.cellsList.Count; i++)
                    if (B.chipIn(i) == null) B.put("Flower_8", i);
                host.Tap(source.GameObject);
                // The toast tells it either way.
                Assert.Equal(Chip.NoFreeCellText, Toast.current);
                var swing = 0f;
                for (var t = 0.0; t < Chip.ShakeSeconds; t += HeadlessHost.FrameSeconds)
                {
                    host.Frames(1);
                    var z = source.icon.Transform.LocalEulerAngles.Z;
                    // Angles above 180 are turned into negative ones, so that a swing to the left
                    // isn't read as a huge one: 350 becomes -10 and counts as 10 degrees.
                    swing = Math.Max(swing, Math.Abs(z > 180 ? z - 360 : z));
                }
                return swing > 1f;
            }
            case "gift rock":
            {
                // The gift is ready a minute after the first start; then its picture rocks.
                host.Step(65, 0.5);
                UIController.showScreen(UIController.RoomScreen);
                host.Step(1);
                // Single throws unless exactly one active Anim under the button has a shake, so a
                // changed button fails here and not with a puzzling angle count.
                var rock = UIController.screens[UIController.RoomScreen].Transform.Find("GiftButton")!.GameObject
                    .GetComponentsInChildren<Anim>(includeInactive: false).Single(a => a.anims.Any(s => s.animType == AnimType.Shake));
                // Whole degrees are enough here: a rocking picture passes through more than two of
                // them in a second.
                var angles = new HashSet<float>();
                for (var t = 0.0; t < 1; t += 0.05)
                {
                    host.Step(0.05);
                    angles.Add(MathF.Round(rock.Transform.LocalEulerAngles.Z));
                }
                return angles.Count > 2;
            }
            // The room orbit, and also where a place name without a case of its own would end up.
            // A bare object carries the camera, so the room itself isn't needed.
            default:
            {
                var camera = new GameObject("OrbitCamera");
                var orbit = camera.AddComponent<RoomOrbit>();
                host.Frames(1);
                var pose = camera.Transform.Position;
                orbit.play(pose + new Vector3(0, 0, 8));
                host.Step(1);
                var moved = Vector3.Distance(pose, camera.Transform.Position) > 0.01f;
                // A full orbit's time on top of the second already passed, so it must be over. The
                // camera has to be back exactly where it began, whether it moved or not.
                host.Step(orbit.seconds);
                Assert.False(orbit.isPlaying);
                Assert.Equal(pose, camera.Transform.Position);
                return moved;
            }
        }
    }

    /// <summary>
    /// After each change of the setting the other chip is tapped, so that every look is read from a
    /// fresh selection.
    /// </summary>
    [Fact]
    public void high_contrast_makes_the_selection_frame_thick_and_dark()
    {
        using var host = B.emptyBoard();
        B.keepOnly();
        var chip = B.put("Flower_1", 10);
        var other = B.put("Flower_3", 20);
        host.Step(0.5);
        host.Tap(chip.GameObject);
        // The frame is made of two images: Band carries the shape and thickness, Accent the
        // colour.
        Image band(Chip c) => c.selectionIcon.Transform.Find("Band")!.GameObject.GetComponent<Image>()!;
        Image accent(Chip c) => c.selectionIcon.Transform.Find("Accent")!.GameObject.GetComponent<Image>()!;
        Assert.True(chip.selectionIcon.ActiveSelf);
        Assert.Equal(HighContrastFrame.Band, band(chip).Sprite!.Thickness);
        Assert.Equal(Theme.Selection, accent(chip).Color);

        openSettings(host, SettingsPopup.Page.Display);
        host.Tap(part($"{SettingsPopupBuilder.HighContrastSwitch}/Switch"));
        // The popup has to be out of the way before the next tap, which is meant for a chip on the
        // board.
        UIController.hidePopup(SettingsPopupBuilder.Name);
        host.Step(0.5);
        host.Tap(other.GameObject);
        Assert.True(other.selectionIcon.ActiveSelf);
        Assert.Equal(HighContrastFrame.ThickBand, band(other).Sprite!.Thickness);
        Assert.Equal(Theme.Ink, accent(other).Color);
        // The same shape as before, only heavier: still an outline around the chip.
        Assert.Equal(SpriteShape.RoundedOutline, band(other).Sprite!.Shape);

        // Back off, the next selection is the usual frame again.
        PlayerSettings.setHighContrast(false);
        host.Tap(chip.GameObject);
        Assert.Equal(HighContrastFrame.Band, band(chip).Sprite!.Thickness);
    }

    /// <summary>
    /// The setting goes on while the hint already stands, which shows that the rings follow it
    /// within a frame and need no new search.
    /// </summary>
    [Fact]
    public void high_contrast_rings_the_hinted_pair_where_it_stands()
    {
        using var host = B.emptyBoard();
        B.keepOnly();
        var a = B.put("Tool_1", 3);
        FieldController.instance!.searchHint(a, true, false);
        var b = B.put("Tool_1", 12);
        FieldController.instance.searchHint(b, true, false);
        host.Step(2);
        var layer = UIController.screens[UIController.BoardScreen].Transform.Find(HintOutlineBuilder.Name)!;
        var rings = new[] { layer.Find("First")!.GameObject, layer.Find("Second")!.GameObject };
        // The pair is hinted by now, so hidden rings here mean that they belong to high contrast
        // and not to the hint alone.
        Assert.All(rings, r => Assert.False(r.ActiveSelf));

        PlayerSettings.setHighContrast(true);
        host.Frames(1);
        Assert.All(rings, r => Assert.True(r.ActiveSelf));
        // First goes with hintChip1 and Second with hintChip2; the loop below relies on this
        // order.
        var pair = new[] { FieldController.hintChip1!, FieldController.hintChip2! };
        for (var i = 0; i < 2; i++)
        {
            // The rings live in a layer of the board screen and not on the chips, so their place
            // and size have to be compared in world coordinates.
            var ring = ((RectTransform)rings[i].Transform).WorldRect();
            var chip = ((RectTransform)pair[i].Transform).WorldRect();
            Assert.Equal((chip.Min + chip.Max) / 2, (ring.Min + ring.Max) / 2);
            Assert.Equal(chip.Max - chip.Min, ring.Max - ring.Min);
        }
        // A ring, where the selection frame is a rounded square: the two are told apart by shape.
        Assert.Equal(SpriteShape.Ring, rings[0].Transform.Find("Band")!.GameObject.GetComponent<Image>()!.Sprite!.Shape);

        // The pair merged, the rings go with it.
        host.Drag(a.GameObject, b.GameObject);
        host.Step(0.5);
        Assert.All(rings, r => Assert.False(r.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(false, 125)]
    [InlineData(false, 150)]
    [InlineData(true, 100)]
    [InlineData(true, 125)]
    [InlineData(true, 150)]
    public void interface_size_grows_the_popups_inside_the_screen_and_keeps_every_board_cell_on_it(bool landscape, int percent)
    {
        using var host = HeadlessHost.Start(landscape: landscape);
        PlayerSettings.setUiScale(percent);
        var canvas = (RectTransform)UIController.instance!.canvasUI!.Transform;
        var (cMin, cMax) = canvas.WorldRect();
        // Half a unit of slack on each side keeps rounding from failing a rectangle that touches
        // the edge.
        bool inside((Vector2 Min, Vector2 Max) r) => r.Min.X >= cMin.X - 0.5f && r.Min.Y >= cMin.Y - 0.5f && r.Max.X <= cMax.X + 0.5f && r.Max.Y <= cMax.Y + 0.5f;

        // Popups are drawn at 0.8 in landscape even at 100 %, so growth is measured from there.
        var baseScale = landscape ? 0.8f : 1f;
        foreach (var name in new[] { SettingsPopupBuilder.Name, UIController.TasksPopup, UIController.EnergyPopup })
        {
            var popup = UIController.popups[name];
            UIController.showPopup(name);
            host.Step(0.5);
            var scale = popup.Transform.LocalScale.X;
            // A range, because a popup may grow by less than was asked where the screen has no
            // more room. In landscape at 150 % it may end anywhere from 0.8 to 1.2.
            Assert.InRange(scale, baseScale, baseScale * percent / 100f + 0.001f);
            Assert.True(inside(popup.tween!.WorldRect()), $"{name} at {percent} % leaves the screen");
            // Its texts stand larger on screen by as much as the popup grew.
            var title = popup.tween.Find("Title/TitleText")!.GameObject.GetComponent<Text>()!;
            // Dividing by the canvas scale leaves only the growth inside the canvas: with the
            // canvas at 0.5 and the popup at 1.25, the title stands at 0.625, and 0.625 / 0.5 is
            // 1.25.
            Assert.Equal(scale, title.Transform.LossyScale.Y / canvas.LossyScale.Y, 3);
            UIController.hidePopup(name);
            host.Step(0.5);
        }
        // The range above would also accept a popup that never grew, so real growth is asked for
        // here.
        if (percent > 100 && !landscape)
        {
            UIController.showPopup(SettingsPopupBuilder.Name);
            host.Step(0.5);
            Assert.True(settings.Transform.LocalScale.X > 1.1f, "the settings grow in portrait");
            UIController.hidePopup(SettingsPopupBuilder.Name);
            host.Step(0.5);
        }

        UIController.showScreen(UIController.BoardScreen);
        host.Step(1);
        // The board is checked under the same setting: larger popups must not push a cell over the
        // edge.
        foreach (var cell in FieldController.instance!.cellsList)
            Assert.True(inside(((RectTransform)cell).WorldRect()), $"cell {cell.GameObject.Name} off screen at {percent} %");
    }

    /// <summary>
    /// One key goes through its whole life in order: default, rebound to W, a wait given up, reset,
    /// and a wait cut off by closing the window. Later stages depend on the binding left by earlier
    /// ones.
    /// </summary>
    [Fact]
    public void a_rebound_key_asks_for_its_action_the_old_one_no_longer_does_and_reset_brings_the_default_back()
    {
        using var host = HeadlessHost.Start();
        var seen = new ActionProbe();
        host.Frames(1);
        openSettings(host, SettingsPopup.Page.Keys);
        var upKey = part($"{SettingsPopupBuilder.KeysList}/Up/KeyButton");
        var upText = upKey.Transform.Find("KeyText")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Up arrow", upText.Value);

        host.Tap(upKey);
        Assert.Equal(SettingsKeys.PressAKey, upText.Value);
        Assert.False(Actions.Enabled);
        // The key that binds does nothing else: not Left's move, though W was nobody's.
        host.Press(Key.W);
        Assert.Equal("W", upText.Value);
        // The label changes with the press itself; the actions are asked about one frame later,
        // and the probe must have seen no move up to then.
        host.Frames(1);
        Assert.True(Actions.Enabled);
        Assert.True(seen.fired.Count == 0, string.Join(",", seen.fired));

        // A board move (Up) on the new key works; the old key asks for nothing now.
        host.Press(Key.W);
        // The list must match as a whole, so one press has to give exactly one Up and no other
        // move.
        Assert.Equal(new[] { GameAction.Up }, seen.fired);
        seen.fired.Clear();
        host.Press(Key.Up);
        Assert.Empty(seen.fired);

        // Escape gives up a wait and leaves the key as it was.
        host.Tap(upKey);
        host.Press(Key.Escape);
        host.Frames(1);
        // Giving up keeps the last binding, which is W by now, and doesn't go back to the default.
        Assert.Equal("W", upText.Value);
        Assert.Equal(Key.W, Actions.Bindings.KeysOf(GameAction.Up)[0]);
        Assert.True(Actions.Enabled);
        // Escape may also have closed the window (its own key): the Keys page again.
        openSettings(host, SettingsPopup.Page.Keys);

        host.Tap(part(SettingsPopupBuilder.ResetKeysButton));
        Assert.Equal("Up arrow", upText.Value);
        // Reset takes the saved entry away; it doesn't store the defaults in its place.
        Assert.False(host.Store.HasKey(PlayerSettings.KeyBindingsKey));
        seen.fired.Clear();
        host.Press(Key.W);
        Assert.Empty(seen.fired);
        host.Press(Key.Up);
        Assert.Equal(new[] { GameAction.Up }, seen.fired);

        // A wait left by closing the window gives the actions back.
        host.Tap(upKey);
        // Closed in the middle of a wait, while the actions are off. If they stayed off, the game
        // would no longer answer to its keys.
        UIController.hidePopup(SettingsPopupBuilder.Name);
        host.Step(0.5);
        Assert.True(Actions.Enabled);
    }

    /// <summary>Writes down the board's moves each frame, as a board cursor would read them.</summary>
    private sealed class ActionProbe
    {
        public readonly List<GameAction> fired = new();

        /// <summary>
        /// Puts its reader into the current scene, so a host must be running. The reader gets its
        /// probe right after it is added, before the next frame updates it.
        /// </summary>
        public ActionProbe() => new GameObject("ActionProbe").AddComponent<Reader>().probe = this;

        private sealed class Reader : Component
        {
            public ActionProbe? probe;

            /// <summary>
            /// Runs as a component because WentDown is asked frame by frame. Only the four moves
            /// are noted, so an Escape leaves no trace in the list.
            /// </summary>
            protected override void OnUpdate()
            {
                foreach (var a in new[] { GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right })
                    if (Actions.WentDown(a)) probe!.fired.Add(a);
            }
        }
    }
}
