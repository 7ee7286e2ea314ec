using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Game.Audio;

namespace Homemerge.Game.Ui;

/// <summary>
/// The settings window, in three pages: Sound (the sound and music switches, effects and music
/// volume), Display (interface size, reduce motion, high contrast, tap to move) and Keys. Sound
/// ("AUDIO") is the master volume; music ("MUSIC") mutes only the background tracks; the rest
/// is <see cref="PlayerSettings"/>. Everything is saved at once.
/// </summary>
public sealed class SettingsPopup : Component
{
    public enum Page
    {
        Sound = 0,
        Display = 1,
        Keys = 2,
    }

    public SettingsSwitch? soundSwitch;
    public SettingsSwitch? musicSwitch;
    public SettingsSlider? effectsSlider;
    public SettingsSlider? musicSlider;
    public SettingsChoice? sizeChoice;
    public SettingsSwitch? reduceMotionSwitch;
    public SettingsSwitch? highContrastSwitch;
    public SettingsChoice? tapToMoveChoice;
    public SettingsChoice? tabs;

    /// <summary>What each page shows; the rest of the body (title, close, Quit) shows on all.</summary>
    public readonly Dictionary<Page, List<GameObject>> pages = new();

    public Page page { get; private set; } = Page.Sound;

    public static bool soundOn => Platform.Store.GetInt(AudioController.AudioKey, 1) != 0;

    public static bool musicOn => Platform.Store.GetInt(AudioManager.MusicKey, 1) != 0;

    protected override void OnEnable()
    {
        PlayerSettings.changed += onChanged;
        showPage(page);
        refresh(animate: false);
    }

    protected override void OnDisable() => PlayerSettings.changed -= onChanged;

    private void onChanged() => refresh(animate: true);

    public void showPage(Page which)
    {
        page = which;
        foreach (var (p, parts) in pages)
            foreach (var part in parts)
                part.SetActive(p == which);
        tabs?.show((int)which);
    }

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

    public void reduceMotionClick()
    {
        PlayerSettings.setReduceMotion(!PlayerSettings.reduceMotion);
        AudioController.instance?.switchSound.Play();
    }

    public void highContrastClick()
    {
        PlayerSettings.setHighContrast(!PlayerSettings.highContrast);
        AudioController.instance?.switchSound.Play();
    }

    public void effectsVolume(float v)
    {
        PlayerSettings.setEffectsVolume(v);
        // Heard at its new level: the player sets it by ear.
        AudioController.instance?.switchSound.Play();
    }

    public void musicVolume(float v) => PlayerSettings.setMusicVolume(v);

    public void sizeClick(int percent)
    {
        PlayerSettings.setUiScale(percent);
        // The window itself is shown at the size chosen.
        GameObject.GetComponent<Popup>()?.fitToInterfaceSize();
    }

    private void refresh(bool animate)
    {
        soundSwitch?.show(soundOn, animate);
        musicSwitch?.show(musicOn, animate);
        effectsSlider?.show(PlayerSettings.effectsVolume);
        musicSlider?.show(PlayerSettings.musicVolume);
        sizeChoice?.show(PlayerSettings.uiScale);
        reduceMotionSwitch?.show(PlayerSettings.reduceMotion, animate);
        highContrastSwitch?.show(PlayerSettings.highContrast, animate);
        tapToMoveChoice?.show(PlayerSettings.tapToMove);
    }
}
