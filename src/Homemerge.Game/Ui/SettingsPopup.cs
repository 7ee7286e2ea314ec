using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Game.Audio;

namespace Homemerge.Game.Ui;

/// <summary>
/// The settings window: sound and music on or off, saved at once. Sound ("AUDIO") is the
/// master volume; music ("MUSIC") mutes only the background tracks.
/// </summary>
public sealed class SettingsPopup : Component
{
    public SettingsSwitch? soundSwitch;
    public SettingsSwitch? musicSwitch;

    public static bool soundOn => Platform.Store.GetInt(AudioController.AudioKey, 1) != 0;

    public static bool musicOn => Platform.Store.GetInt(AudioManager.MusicKey, 1) != 0;

    protected override void OnEnable() => refresh(animate: false);

    public void soundClick()
    {
        Platform.Store.SetInt(AudioController.AudioKey, soundOn ? 0 : 1);
        AudioController.applyAudioSetting();
        AudioController.instance?.switchSound.Play();
        refresh(animate: true);
    }

    public void musicClick()
    {
        Platform.Store.SetInt(AudioManager.MusicKey, musicOn ? 0 : 1);
        AudioManager.instance?.applyMusicSetting();
        AudioController.instance?.switchSound.Play();
        refresh(animate: true);
    }

    private void refresh(bool animate)
    {
        soundSwitch?.show(soundOn, animate);
        musicSwitch?.show(musicOn, animate);
    }
}
