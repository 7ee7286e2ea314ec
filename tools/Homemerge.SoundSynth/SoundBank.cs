/*
 * Links each output file name to the function that makes its samples and the peak level it is
 * scaled with. Files gives callers the names, and Render takes one back, runs its function,
 * converts the result to PCM and wraps it as WAV. The table holds delegates, so no sound is made
 * until Render asks for it.
 */
using Homemerge.Engine.Audio;

namespace Homemerge.SoundSynth;

/// <summary>Every file the synthesiser writes, with the loudness it is written at.</summary>
public static class SoundBank
{
    /// <summary>
    /// A new row is enough to have a sound written and checked, since the names listed and the
    /// lookup both come from here.
    /// </summary>
    private static readonly (string File, Func<double[]> Render, double Peak)[] sounds =
    {
        ("merge.wav", Effects.Merge, 0.7),
        ("drop.wav", Effects.Drop, 0.6),
        ("uncover.wav", Effects.Uncover, 0.6),
        ("coin.wav", Effects.Coin, 0.6),
        ("gem.wav", Effects.Gem, 0.6),
        ("exp.wav", Effects.Exp, 0.5),
        ("popup.wav", Effects.Popup, 0.45),
        ("button.wav", Effects.Button, 0.5),
        ("switch.wav", Effects.Switch, 0.5),
        ("task_complete.wav", Effects.TaskComplete, 0.7),
        ("level_up.wav", Effects.LevelUp, 0.75),
        ("error.wav", Effects.Error, 0.55),
        ("gift.wav", Effects.Gift, 0.65),
        ("silence.wav", Effects.Silence, 0),
        ("music_beach.wav", Music.Beach, 0.6),
        ("music_city.wav", Music.City, 0.6),
    };

    public static int SampleRate => Dsp.Rate;

    public static IReadOnlyList<string> Files => sounds.Select(s => s.File).ToArray();

    /// <summary>The bytes of one file: a 16-bit mono WAV, the same on every run.</summary>
    public static byte[] Render(string file)
    {
        // Names match exactly, case included; an unknown one throws.
        foreach (var (name, render, peak) in sounds)
            if (name == file) return WavCodec.Encode(Dsp.ToPcm(render(), peak), Dsp.Rate);
        throw new ArgumentException("no sound is made for " + file, nameof(file));
    }
}
