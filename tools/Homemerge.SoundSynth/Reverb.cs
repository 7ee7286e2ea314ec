/*
 * Adds room echo to a whole buffer in place. The combs each read the dry input and sum into a
 * separate output, which the all-passes then process one after the other; only at the end is it
 * mixed back, so no stage hears another's echo as dry sound.
 */
namespace Homemerge.SoundSynth;

/// <summary>A small room: four damped feedback combs in parallel, then two all-passes.</summary>
internal static class Reverb
{
    private static readonly int[] combs = { 558, 594, 638, 678 };
    private static readonly int[] allPasses = { 278, 220 };

    /// <summary>Mixes the wet signal into the buffer.</summary>
    public static void Apply(double[] b, double wet, double feedback = 0.82, double damping = 0.35)
    {
        var output = new double[b.Length];
        foreach (var size in combs)
        {
            var line = new double[size];
            var pos = 0;
            double filtered = 0;
            for (var i = 0; i < b.Length; i++)
            {
                var y = line[pos];
                filtered = y * (1 - damping) + filtered * damping;
                // Feedback must stay below 1 for the echo to die away. With feedback 0.86 and
                // damping 0.45, an impulse of 1 returns as 0.25 after 558 samples and about 0.118
                // after 1116.
                line[pos] = b[i] * 0.25 + filtered * feedback;
                output[i] += y;
                if (++pos == size) pos = 0;
            }
        }
        foreach (var size in allPasses)
        {
            var line = new double[size];
            var pos = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var delayed = line[pos];
                var x = output[i];
                line[pos] = x + delayed * 0.5;
                output[i] = delayed - x;
                if (++pos == size) pos = 0;
            }
        }
        for (var i = 0; i < b.Length; i++) b[i] += wet * output[i];
    }
}
