/*
 * Tests the settings popup from the player's side: the gear on each screen, and the switches for
 * sound and music. Switch tests tap in a first host, check the saved key and the live audio, then
 * start a second host on the same store to show that the choice survives a restart. The sound
 * switch works through the master volume, while the music switch mutes the music source alone.
 */
using Homemerge.Engine.Input;
using Homemerge.Engine.Storage;
using Homemerge.Game.Audio;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tests.Audio;

[Collection("Game")]
public sealed class SettingsPopupTests
{
    /// <summary>
    /// Looked up afresh at each use, so after a restart it gives the popup of the new host and not
    /// a stale one.
    /// </summary>
    private static Popup settings => UIController.popups[SettingsPopupBuilder.Name];

    private static Engine.Scene.GameObject gear(string screen) =>
        UIController.screens[screen].Transform.Find(SettingsPopupBuilder.GearButton)!.GameObject;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void each_screen_has_a_gear_that_opens_the_settings_and_escape_closes_them(bool landscape, bool room)
    {
        var (host, _) = Sounds.start(openRoom: room, landscape: landscape);
        using var _h = host;
        host.Step(1);
        // Each screen has its own gear, so the one tapped has to belong to the screen the host was
        // opened on.
        host.Tap(gear(room ? UIController.RoomScreen : UIController.BoardScreen));
        host.Step(0.5);
        Assert.True(settings.GameObject.ActiveSelf);

        host.Press(Key.Escape);
        host.Step(0.5);
        Assert.False(settings.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The path is Body, then the row's name, then Switch; a row that is missing fails here with a
    /// null reference.
    /// </summary>
    private static SettingsSwitch switchOf(string row) =>
        settings.Transform.Find("Body/" + row + "/Switch")!.GameObject.GetComponent<SettingsSwitch>()!;

    [Fact]
    public void the_sound_switch_silences_everything_and_stays_off_after_a_restart()
    {
        var (host, audio) = Sounds.start();
        using (host)
        {
            host.Step(0.5);
            UIController.showPopup(SettingsPopupBuilder.Name);
            host.Step(0.5);
            host.Tap(switchOf(SettingsPopupBuilder.SoundSwitch).GameObject);
            host.Step(0.2);
            // The fallback is the opposite of the expected value, so a key that was never written
            // cannot pass. The check for 1 after switching back on uses 0 for the same reason.
            Assert.Equal(0, host.Store.GetInt(AudioController.AudioKey, 1));
            Assert.Equal(0f, audio.MasterVolume);
            Assert.False(AudioController.audioFlag);
            Assert.False(switchOf(SettingsPopupBuilder.SoundSwitch).isOn);
            // Marks where the next sound will be recorded; with the sound off it is still
            // recorded, only not audible.
            var since = audio.Played.Count;
            GameSounds.play(GameSound.Merge);
            Assert.False(audio.Played[since].Audible);
        }

        // The first host is disposed by now and its store carries over, so whatever is off here
        // was read from the save.
        var (again, heard) = Sounds.start(host.Store);
        using (again)
        {
            again.Step(0.5);
            Assert.Equal(0f, heard.MasterVolume);
            Assert.All(heard.Played, p => Assert.False(p.Audible));
            UIController.showPopup(SettingsPopupBuilder.Name);
            again.Step(0.5);
            Assert.False(switchOf(SettingsPopupBuilder.SoundSwitch).isOn);
            // The two switches are saved apart: turning the sound off must not show the music as
            // off too.
            Assert.True(switchOf(SettingsPopupBuilder.MusicSwitch).isOn);

            again.Tap(switchOf(SettingsPopupBuilder.SoundSwitch).GameObject);
            again.Step(0.2);
            Assert.Equal(1f, heard.MasterVolume);
            Assert.Equal(1, again.Store.GetInt(AudioController.AudioKey, 0));
        }
    }

    [Fact]
    public void the_music_switch_mutes_only_the_music_and_stays_off_after_a_restart()
    {
        var (host, audio) = Sounds.start();
        using (host)
        {
            host.Step(0.5);
            var track = AudioManager.currentMusicSource!;
            UIController.showPopup(SettingsPopupBuilder.Name);
            host.Step(0.5);
            host.Tap(switchOf(SettingsPopupBuilder.MusicSwitch).GameObject);
            host.Step(0.2);
            Assert.Equal(0, host.Store.GetInt(AudioManager.MusicKey, 1));
            // The track is muted but keeps running, and the master volume stays at 1, which is why
            // the merge sound below can still be heard.
            Assert.True(track.Mute);
            Assert.True(track.IsPlaying);
            Assert.Equal(1f, audio.MasterVolume);
            var since = audio.Played.Count;
            GameSounds.play(GameSound.Merge);
            Assert.True(audio.Played[since].Audible);
        }

        var (again, heard) = Sounds.start(host.Store);
        using (again)
        {
            again.Step(0.5);
            // The music still starts after the restart; it has to be muted from that start, as the
            // recorded play itself must be inaudible.
            var music = Assert.Single(heard.Played, p => p.Clip.StartsWith("music_", StringComparison.Ordinal));
            Assert.False(music.Audible);
        }
    }
}
