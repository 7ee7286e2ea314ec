using System.Runtime.CompilerServices;
using Homemerge.Engine.Audio;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Audio;

/// <summary>
/// The player's effects and music volumes over the players' own levels: every music player at
/// the music volume, every other player at the effects volume, each times the level the sound
/// data gave it. The switches ("AUDIO", "MUSIC") still silence on top of them.
/// </summary>
public static class SoundLevels
{
    // The level each player was built with, taken the first time it is levelled.
    private static readonly ConditionalWeakTable<AudioSource, StrongBox<float>> authored = new();

    public static void apply()
    {
        var effects = PlayerSettings.effectsVolume;
        var music = PlayerSettings.musicVolume;
        if (AudioController.instance is { } c)
            foreach (var name in AudioController.playerNames)
            {
                var player = (AudioSource?)typeof(AudioController).GetField(name)!.GetValue(c);
                var isMusic = name is nameof(AudioController.menuMusic) or nameof(AudioController.gameplayMusic);
                level(player, isMusic ? music : effects);
            }
        if (AudioManager.instance is not { } m) return;
        level(m.MusicSource, music);
        foreach (var p in m.musicMenu) level(p, music);
        foreach (var p in m.musicGameplay) level(p, music);
        level(m.EffectSource, effects);
        foreach (var name in AudioManager.playerNames)
            level((AudioSource?)typeof(AudioManager).GetField(name)!.GetValue(m), effects);
    }

    private static void level(AudioSource? player, float volume)
    {
        if (player == null) return;
        var own = authored.GetValue(player, p => new StrongBox<float>(p.Volume));
        player.Volume = own.Value * volume;
    }
}
