using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Audio;

/// <summary>
/// Which sound the interface makes. A click sounds the button, unless what it does makes its
/// own sound (a switch, a gift, a fanfare); a window it opens, closes or switches to comes with
/// that click and adds no popup sound. The popup sound is for windows that come and go by
/// themselves, and the screen the game opens on comes up silent.
/// </summary>
public static class UiSounds
{
    private static int depth;
    private static long startsBefore;
    private static string? silentScreen;

    static UiSounds() => ProcessState.Register(() =>
    {
        depth = 0;
        silentScreen = null;
    });

    /// <summary>Hangs the button sound on every button of the process.</summary>
    public static void listen() => Button.ClickObserver = Clicks.instance;

    /// <summary>Inside a button's click (a window opened by it belongs to it).</summary>
    public static bool clicking => depth > 0;

    /// <summary>A popup shows or hides.</summary>
    public static void popupMoved()
    {
        if (!clicking) AudioController.instance?.popupSound.Play();
    }

    /// <summary>A screen is asked for; it shows behind the splash, after the click is over.</summary>
    public static void screenAsked(string name)
    {
        if (clicking) silentScreen = name;
    }

    /// <summary>The screen the game opens on: no change of screen for the player to hear.</summary>
    public static void opensOn(string name) => silentScreen = name;

    /// <summary>A screen shows: the popup sound, unless a click or the opening asked for it.</summary>
    public static void screenShown(string name)
    {
        var silent = silentScreen == name;
        silentScreen = null;
        if (!silent) popupMoved();
    }

    private sealed class Clicks : IButtonClickObserver
    {
        public static readonly Clicks instance = new();

        public void BeforeClick(Button button)
        {
            if (depth++ == 0) startsBefore = AudioSource.StartCount;
        }

        public void AfterClick(Button button)
        {
            if (--depth > 0) return;
            if (AudioSource.StartCount == startsBefore) AudioController.instance?.buttonSound.Play();
        }
    }
}
