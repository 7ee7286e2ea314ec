namespace Homemerge.SoundSynth;

/// <summary>
/// The maths the sounds are made of. Sine and exponential are our own polynomials over plain
/// IEEE arithmetic, so a render gives the same bytes whatever maths library the machine has.
/// </summary>
internal static class Dsp
{
    public const int Rate = 22050;
    public const double Ln2 = 0.6931471805599453;
    private const double TwoPi = 6.283185307179586;
    private const double HalfPi = 1.5707963267948966;
    private const double Pi = 3.141592653589793;

    /// <summary>sin(2π·phase), phase in cycles.</summary>
    public static double Sin(double phase)
    {
        phase -= Math.Floor(phase);
        var x = (phase < 0.5 ? phase : phase - 1.0) * TwoPi;
        if (x > HalfPi) x = Pi - x;
        else if (x < -HalfPi) x = -Pi - x;
        var x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880
            + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800.0)))))));
    }

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        if (x > 700) x = 700;
        var k = Math.Round(x / Ln2);
        var r = x - k * Ln2;
        double sum = 1, term = 1;
        for (var i = 1; i <= 13; i++)
        {
            term *= r / i;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static double Log(double x)
    {
        if (x <= 0) return double.NegativeInfinity;
        var e = Math.ILogB(x);
        var m = Math.ScaleB(x, -e);
        if (m > 1.4142135623730951)
        {
            m /= 2;
            e++;
        }
        var z = (m - 1) / (m + 1);
        var z2 = z * z;
        double sum = 0, power = z;
        for (var k = 1; k <= 31; k += 2)
        {
            sum += power / k;
            power *= z2;
        }
        return 2 * sum + e * Ln2;
    }

    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz); fractions bend it.</summary>
    public static double Midi(double note) => 440.0 * Exp(Ln2 * (note - 69) / 12);

    /// <summary>A fixed, well-mixed value in [-1, 1) for an index and a seed: noise that repeats exactly.</summary>
    public static double Hash(long index, uint seed)
    {
        var z = (ulong)index * 0x9E3779B97F4A7C15UL + seed * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (2.0 / 9007199254740992.0) - 1.0;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Coefficient of a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public static double OnePole(double cutoff) => 1 - Exp(-TwoPi * cutoff / Rate);

    public static void LowPass(double[] b, double cutoff)
    {
        var a = OnePole(cutoff);
        double y = 0;
        for (var i = 0; i < b.Length; i++) b[i] = y += a * (b[i] - y);
    }

    public static void HighPass(double[] b, double cutoff)
    {
        var a = OnePole(cutoff);
        double y = 0;
        for (var i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] -= y;
        }
    }

    /// <summary>Scales to the peak and writes 16-bit samples.</summary>
    public static short[] ToPcm(double[] b, double peak)
    {
        double max = 0;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        var gain = max > 0 ? peak / max : 0;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(b[i] * gain, -1, 1) * 32767);
        return pcm;
    }

    /// <summary>Short fades at both ends, so a clip starts and stops without a click.</summary>
    public static void Fade(double[] b, double inSeconds = 0.002, double outSeconds = 0.01)
    {
        var fi = Math.Min(b.Length, Samples(inSeconds));
        var fo = Math.Min(b.Length, Samples(outSeconds));
        for (var i = 0; i < fi; i++) b[i] *= (double)i / fi;
        for (var i = 0; i < fo; i++) b[b.Length - 1 - i] *= (double)i / fo;
    }
}
