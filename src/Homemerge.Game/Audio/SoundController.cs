using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Audio;

/// <summary>Plays the game's sound effects. Windows already ask for their sounds; the players
/// and clips come with the sound set, until then a request is silent.</summary>
public sealed class SoundController : Component
{
    public const string PopupSound = "popup";

    public static SoundController? instance;

    static SoundController() => ProcessState.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    public void play(string effect)
    {
    }
}
