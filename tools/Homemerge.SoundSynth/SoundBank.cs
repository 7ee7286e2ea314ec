using Homemerge.Engine.Audio;

namespace Homemerge.SoundSynth;

/// <summary>Every file the synthesiser writes, with the loudness it is written at.</summary>
public static class SoundBank
{
    // Raylib plays a mono clip at 0.69 of its level in each of the two channels (its centre pan
    // law, -3.25 dB): the levels heard are that much under the ones written here.

    /// <summary>The music's RMS, dBFS in the file (-20 heard): the bed every effect sits on. Its players play it at full volume.</summary>
    public const double MusicRms = -17;

    /// <summary>The music's peaks stay here, so that an effect's peak on top of them stays below full scale.</summary>
    public const double MusicCeiling = -6;

    /// <summary>A moment of play: its loudest 50 ms this many dB over the music.</summary>
    public const double EffectOverMusic = 4.5;

    /// <summary>A small cue (a button, a selection): just over the music.</summary>
    public const double CueOverMusic = 2;

    /// <summary>No effect peaks above this, dBFS in the file.</summary>
    public const double EffectCeiling = -3;

    private const double Effect = MusicRms + EffectOverMusic;
    private const double Cue = MusicRms + CueOverMusic;

    private static readonly (string File, Func<double[]> Render, double Level)[] sounds =
    {
        ("merge.wav", Effects.Merge, Effect),
        ("drop.wav", Effects.Drop, Effect - 1),
        ("uncover.wav", Effects.Uncover, Effect),
        ("coin.wav", Effects.Coin, Effect),
        ("gem.wav", Effects.Gem, Effect),
        ("exp.wav", Effects.Exp, Effect - 1),
        ("popup.wav", Effects.Popup, Effect - 1),
        ("button.wav", Effects.Button, Cue),
        ("select.wav", Effects.Select, Cue - 1),
        ("web.wav", Effects.Web, Cue),
        ("switch.wav", Effects.Switch, Cue),
        ("task_complete.wav", Effects.TaskComplete, Effect),
        ("level_up.wav", Effects.LevelUp, Effect),
        ("error.wav", Effects.Error, Effect - 1),
        ("gift.wav", Effects.Gift, Effect),
        ("silence.wav", Effects.Silence, double.NegativeInfinity),
        ("music_beach.wav", Music.Beach, MusicRms),
        ("music_city.wav", Music.City, MusicRms),
    };

    public static int SampleRate => Dsp.Rate;

    public static IReadOnlyList<string> Files => sounds.Select(s => s.File).ToArray();

    /// <summary>The bytes of one file: a 16-bit mono WAV, the same on every run.</summary>
    public static byte[] Render(string file)
    {
        foreach (var (name, render, level) in sounds)
            if (name == file)
            {
                var b = render();
                if (name.StartsWith("music_", StringComparison.Ordinal)) masterMusic(b, level);
                else masterEffect(b, level);
                return WavCodec.Encode(Dsp.ToPcm(b), Dsp.Rate);
            }
        throw new ArgumentException("no sound is made for " + file, nameof(file));
    }

    /// <summary>Its loudest 50 ms at the level, unless that would put its peak over the ceiling.</summary>
    private static void masterEffect(double[] b, double level)
    {
        var loudest = Dsp.Loudest(b);
        if (loudest <= 0 || double.IsNegativeInfinity(level)) return;
        Dsp.Scale(b, Math.Min(Dsp.FromDb(level) / loudest, Dsp.FromDb(EffectCeiling) / Dsp.Peak(b)));
    }

    /// <summary>Its RMS at the level, its peaks held under the music's ceiling; a few rounds, since limiting lowers the RMS a little.</summary>
    private static void masterMusic(double[] b, double level)
    {
        for (var round = 0; round < 3; round++)
        {
            Dsp.Scale(b, Dsp.FromDb(level) / Dsp.Rms(b));
            Dsp.LimitLoop(b, Dsp.FromDb(MusicCeiling));
        }
    }
}
