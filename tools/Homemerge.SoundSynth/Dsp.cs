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

    /// <summary>Writes 16-bit samples as they stand (full scale is 1).</summary>
    public static short[] ToPcm(double[] b)
    {
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(b[i], -1, 1) * 32767);
        return pcm;
    }

    public const double Ln10 = 2.302585092994046;

    /// <summary>The amplitude of a level in dBFS.</summary>
    public static double FromDb(double db) => Exp(db / 20 * Ln10);

    public static double Peak(double[] b)
    {
        double max = 0;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        return max;
    }

    public static double Rms(double[] b)
    {
        double sum = 0;
        foreach (var v in b) sum += v * v;
        return b.Length > 0 ? Math.Sqrt(sum / b.Length) : 0;
    }

    /// <summary>Short-term loudness: the RMS of the loudest 50 ms, wherever the window starts.</summary>
    public static double Loudest(double[] b)
    {
        var n = Samples(LoudnessWindow);
        if (b.Length < n) return Rms(b);
        // Each window's sum from scratch: a running sum would carry rounding from one window to the next.
        double best = 0;
        for (var start = 0; start + n <= b.Length; start++)
        {
            double sum = 0;
            for (var i = start; i < start + n; i++) sum += b[i] * b[i];
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / n);
    }

    public const double LoudnessWindow = 0.05;

    public static void Scale(double[] b, double gain)
    {
        for (var i = 0; i < b.Length; i++) b[i] *= gain;
    }

    /// <summary>
    /// Keeps a loop's peaks at or below <paramref name="ceiling"/>: the gain dips 5 ms ahead of
    /// a peak and recovers over about <paramref name="release"/> seconds. The loop is treated as
    /// a circle, so its end leads into its start without a step in the gain.
    /// </summary>
    public static void LimitLoop(double[] b, double ceiling, double release = 0.12)
    {
        var n = b.Length;
        var ahead = Samples(0.005);
        var need = new double[2 * n];
        for (var i = 0; i < 2 * n; i++)
        {
            var a = Math.Abs(b[i % n]);
            need[i] = a > ceiling ? ceiling / a : 1;
        }
        // The least gain any sample of the next few milliseconds needs, then an even recovery.
        var held = new double[2 * n];
        var up = 1 / (release * Rate);
        var g = 1.0;
        for (var i = 0; i < 2 * n; i++)
        {
            var m = 1.0;
            for (var k = i; k < Math.Min(2 * n, i + ahead + 1); k++) m = Math.Min(m, need[k]);
            g = Math.Min(m, g + up);
            held[i] = g;
        }
        // Smoothing over the look-ahead keeps every peak under the ceiling: each gain averaged was already at most its need.
        double sum = 0;
        for (var i = 0; i < 2 * n; i++)
        {
            sum += held[i];
            if (i > ahead) sum -= held[i - ahead - 1];
            if (i >= n) b[i - n] *= sum / Math.Min(i + 1, ahead + 1);
        }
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
