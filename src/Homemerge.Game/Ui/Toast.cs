using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// A short message near the top of the board that fades in and out on its own. One shows at a
/// time: a new one replaces the one on show.
/// </summary>
public sealed class Toast : Component
{
    public const float FadeSeconds = 0.25f;
    public const float ShownSeconds = 1.5f;

    public static Toast? instance;

    /// <summary>The pill that shows and hides; the toast itself stays active so that it is found.</summary>
    public GameObject? pill;
    public Image? background;
    public Text? messageText;

    static Toast() => ProcessState.Register(() => instance = null);

    /// <summary>The message on show, or null once it has faded out.</summary>
    public static string? current => instance is { IsAlive: true } t && t.pill is { ActiveSelf: true } ? t.messageText?.Value : null;

    protected override void OnCreate() => instance = this;

    /// <summary>Tells the player why a tap did nothing: the error sound and the message.</summary>
    public static void fail(string message)
    {
        Audio.GameSounds.play(Audio.GameSound.Error);
        show(message);
    }

    public static void show(string message)
    {
        var toast = instance;
        if (toast == null || !toast.IsAlive) return;
        toast.display(message);
    }

    private void display(string message)
    {
        if (messageText != null) messageText.Value = message;
        pill?.SetActive(true);
        foreach (var g in graphics)
        {
            TweenRunner.Kill(g, complete: false);
            g.Color = g.Color.WithAlpha(0f);
            TweenRunner.Fade(g, 1f, FadeSeconds).SetEase(Ease.Linear).Recycled();
        }
        var last = graphics.LastOrDefault();
        foreach (var g in graphics)
        {
            var fadeOut = TweenRunner.Fade(g, 0f, FadeSeconds).SetDelay(ShownSeconds - FadeSeconds).SetEase(Ease.Linear);
            if (ReferenceEquals(g, last)) fadeOut.OnComplete(() => pill?.SetActive(false));
        }
    }

    private IEnumerable<Graphic> graphics
    {
        get
        {
            if (background != null) yield return background;
            if (messageText != null) yield return messageText;
        }
    }
}
