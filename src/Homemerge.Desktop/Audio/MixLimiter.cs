using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Homemerge.Desktop.Audio;

/// <summary>
/// The last step before the device: a peak limiter over the whole mix. The files leave room for
/// one effect over the music; when several land on one beat, this turns them down for a moment
/// instead of letting the output clip.
/// </summary>
internal static unsafe class MixLimiter
{
    /// <summary>-1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Seconds the gain takes to come back from a dip to full.</summary>
    public const float ReleaseSeconds = 0.15f;

    // Raylib mixes in 32-bit float, two channels, at the device's rate.
    private const int Channels = 2;

    private static Gain state;

    /// <summary>The gain between calls: it recovers across buffers as it does within one.</summary>
    public struct Gain
    {
        public float Value;
        public float Step;
    }

    public static Gain Start(int sampleRate) => new() { Value = 1f, Step = 1f / (ReleaseSeconds * Math.Max(1, sampleRate)) };

    /// <summary>
    /// Limits interleaved frames in place: a frame that would pass the ceiling lowers the gain to
    /// just meet it (at once, so nothing gets through); the gain then climbs back evenly.
    /// </summary>
    public static void Process(Span<float> samples, int channels, ref Gain gain)
    {
        var g = gain.Value;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++) peak = Math.Max(peak, Math.Abs(samples[i + c]));
            if (peak * g > Ceiling) g = Ceiling / peak;
            for (var c = 0; c < channels; c++) samples[i + c] *= g;
            g = Math.Min(1f, g + gain.Step);
        }
        gain.Value = g;
    }

    // Raylib does not say the device's rate; at 44.1 kHz the release is 9% slower, which is no matter.
    private const int UsualRate = 48000;

    public static void Attach()
    {
        state = Start(UsualRate);
        Raylib.AttachAudioMixedProcessor(&process);
    }

    public static void Detach() => Raylib.DetachAudioMixedProcessor(&process);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void process(void* buffer, uint frames) =>
        Process(new Span<float>(buffer, (int)frames * Channels), Channels, ref state);
}
