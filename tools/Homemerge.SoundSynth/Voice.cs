namespace Homemerge.SoundSynth;

/// <summary>Instruments drawn into a buffer at a time in seconds.</summary>
internal static class Voice
{
    /// <summary>
    /// Partials are frequency ratio, level and decay scale. The third here sounds at 3.01 times the
    /// pitch, starts at 0.18 and dies in 0.4 of the tone's decay time.
    /// </summary>
    public static readonly Partial[] Bell =
    {
        new(1, 1), new(2.0, 0.35, 0.6), new(3.01, 0.18, 0.4), new(4.17, 0.09, 0.3), new(5.43, 0.05, 0.2),
    };

    public static readonly Partial[] Glass =
    {
        new(1, 1), new(2.76, 0.3, 0.5), new(5.40, 0.12, 0.3), new(8.93, 0.05, 0.2),
    };

    public static readonly Partial[] Kalimba =
    {
        new(1, 1), new(2, 0.18, 0.5), new(5.9, 0.06, 0.15),
    };

    public static readonly Partial[] Marimba =
    {
        new(1, 1), new(4, 0.12, 0.25), new(9.9, 0.02, 0.1),
    };

    public static readonly Partial[] Pure = { new(1, 1) };

    /// <summary>A small struck metal disc: close, inharmonic partials that beat against each other.</summary>
    public static readonly Partial[] Metal =
    {
        new(1, 1), new(1.47, 0.7, 0.8), new(2.09, 0.5, 0.6), new(2.56, 0.35, 0.5), new(3.12, 0.2, 0.35),
    };

    /// <summary>
    /// A struck tone: linear attack, exponential decay per partial, optional pitch glide; it ends
    /// after <paramref name="length"/> seconds, or once it has died away.
    /// </summary>
    public static void Strike(double[] b, double at, double freq, double level, double decay, Partial[] partials,
        double attack = 0.003, double glideFrom = 1, double glideTime = 0.02, double length = 0)
    {
        var start = Dsp.Samples(at);
        var longest = partials.Max(p => p.DecayScale) * decay;
        // After 9.3 decay times the slowest partial is below a ten-thousandth of its start, about
        // -80 dB, so stopping there is inaudible. A shorter length wins: the kick's 0.16 s decay
        // would ring for 1.49 s but is cut at 0.35 s.
        var ring = Dsp.Samples(longest * 9.3) + 1;
        var end = Math.Min(b.Length, start + (length > 0 ? Math.Min(Dsp.Samples(length), ring) : ring));
        var phases = new double[partials.Length];
        var env = new double[partials.Length];
        var fall = new double[partials.Length];
        for (var p = 0; p < partials.Length; p++)
        {
            env[p] = partials[p].Level;
            fall[p] = Dsp.Exp(-1.0 / (Dsp.Rate * decay * partials[p].DecayScale));
        }
        var glide = glideFrom - 1;
        var glideFall = Dsp.Exp(-1.0 / (Dsp.Rate * glideTime));
        // At least one sample, so a zero attack does not divide by zero.
        var attackSamples = Math.Max(1.0, attack * Dsp.Rate);
        var fadeSamples = 0.01 * Dsp.Rate;
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            var f = freq * (1 + glide);
            glide *= glideFall;
            double s = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                var pf = f * partials[p].Ratio;
                phases[p] += pf / Dsp.Rate;
                // Partials at 10 kHz or above are muted, yet their phase and decay keep moving, so
                // one that glides down into range enters in step.
                if (pf < 10000) s += env[p] * Dsp.Sin(phases[p]);
                env[p] *= fall[p];
            }
            // A note starting before the buffer still runs its phases and envelopes through the
            // missing samples, and only the write is skipped.
            if (i < 0) continue;
            var a = k < attackSamples ? k / attackSamples : 1;
            // A given length can stop a tone that is still loud, so the last 10 ms fade out to
            // avoid a click.
            var tail = length > 0 ? Math.Min(1, (end - i) / fadeSamples) : 1;
            b[i] += level * a * tail * s;
        }
    }

    /// <summary>A held tone of soft saw harmonics with slow attack and release, slightly detuned by <paramref name="cents"/>.</summary>
    public static void Pad(double[] b, double at, double hold, double freq, double level, double attack, double release,
        double cents = 7, int harmonics = 6)
    {
        var start = Dsp.Samples(at);
        var end = Math.Min(b.Length, start + Dsp.Samples(hold + release));
        var table = softSaw(freq, harmonics);
        // Three copies are tuned below, at and above the pitch; 1200 cents make an octave, so 8
        // cents at 220 Hz is about 1 Hz either way. Their slow drift against each other gives the
        // soft movement, and the staggered start phases keep them from beginning aligned.
        double[] steps = { Dsp.Exp(Dsp.Ln2 * -cents / 1200) * freq / Dsp.Rate, freq / Dsp.Rate, Dsp.Exp(Dsp.Ln2 * cents / 1200) * freq / Dsp.Rate };
        double[] phases = { 0, 0.31, 0.62 };
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (double)(i - start) / Dsp.Rate;
            // Half-cosine ramps: 0 to 1 over the attack, then 1 to 0 over the release. Hold counts
            // from the note's start and includes the attack, so it must be no shorter than the
            // attack or the level jumps between them.
            var env = t < attack ? 0.5 - 0.5 * Dsp.Sin(0.25 + t / attack * 0.5)
                : t < hold ? 1
                : 0.5 + 0.5 * Dsp.Sin(0.25 + (t - hold) / release * 0.5);
            double s = 0;
            for (var v = 0; v < 3; v++)
            {
                phases[v] += steps[v];
                s += lookup(table, phases[v]);
            }
            b[i] += level * env * s / 3;
        }
    }

    private const int TableSize = 2048;

    /// <summary>One cycle of the harmonics that stay well below the top of the band.</summary>
    private static double[] softSaw(double freq, int harmonics)
    {
        // The extra entry repeats the first, so lookup can read i + 1 at the end of the cycle
        // without wrapping.
        var table = new double[TableSize + 1];
        for (var h = 1; h <= harmonics; h++)
        {
            // At 1300 Hz the fifth harmonic would be 6500 Hz, so only four are drawn.
            if (freq * h > 6000) break;
            var amp = 1.0 / (h * Math.Sqrt(h));
            for (var i = 0; i <= TableSize; i++) table[i] += amp * Dsp.Sin((double)i * h / TableSize);
        }
        return table;
    }

    private static double lookup(double[] table, double phase)
    {
        // Only the fraction of the phase counts, and values between entries are interpolated:
        // phase 3.1 gives x = 204.8, four fifths of the way from entry 204 to 205.
        var x = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)x;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    /// <summary>An electric piano: a sine modulated by a sine at the same pitch, the brightness fading with the note.</summary>
    public static void ElectricPiano(double[] b, double at, double freq, double level, double length, double wobbleCents = 0, double wobbleHz = 0)
    {
        var start = Dsp.Samples(at);
        var end = Math.Min(b.Length, start + Dsp.Samples(length + 0.25));
        double phase = 0, tine = 0;
        // Turns cents into a small frequency fraction: 6 cents is about 0.35%.
        var depth = Dsp.Ln2 * wobbleCents / 1200;
        var bright = 1.2;
        var brightFall = Dsp.Exp(-1.0 / (Dsp.Rate * 0.25));
        var env = 1.0;
        var envFall = Dsp.Exp(-1.0 / (Dsp.Rate * 1.4));
        var tineEnv = 0.08;
        var tineFall = Dsp.Exp(-1.0 / (Dsp.Rate * 0.05));
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (double)(i - start) / Dsp.Rate;
            // The wobble follows the buffer's clock, so every note of a loop bends together.
            var f = freq * (1 + depth * Dsp.Sin((double)i / Dsp.Rate * wobbleHz));
            phase += f / Dsp.Rate;
            tine += f * 7 / Dsp.Rate;
            var a = Math.Min(1, t / 0.004) * env;
            if (t > length) a *= Math.Max(0, 1 - (t - length) / 0.25);
            // Dividing by 2π turns the modulation depth from radians into turns. It starts at 1.45
            // radians and sinks towards 0.25, so the note opens bright and mellows. The brief tone
            // at seven times the pitch adds the hammer's ping and is left out from 10 kHz up.
            var s = Dsp.Sin(phase + (bright + 0.25) * Dsp.Sin(phase) / 6.283185307179586)
                + (f * 7 < 10000 ? tineEnv * Dsp.Sin(tine) : 0);
            b[i] += level * a * s;
            bright *= brightFall;
            env *= envFall;
            tineEnv *= tineFall;
        }
    }

    /// <summary>
    /// A brass note: saw harmonics whose brightness swells open at the attack and settles, a
    /// small scoop up into the pitch, held for <paramref name="hold"/> seconds then released.
    /// </summary>
    public static void Brass(double[] b, double at, double freq, double level, double hold)
    {
        const double attack = 0.018, release = 0.09;
        var start = Dsp.Samples(at);
        var end = Math.Min(b.Length, start + Dsp.Samples(hold + release));
        var harmonics = Math.Min(10, (int)(9000 / freq));
        var phases = new double[harmonics];
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (double)(i - start) / Dsp.Rate;
            var env = t < attack ? t / attack : t < hold ? 1 : Math.Max(0, 1 - (t - hold) / release);
            // Bright at the blow, then a little darker while held.
            var bright = t < attack ? 0.35 + 0.5 * t / attack : 0.65 + 0.2 * Dsp.Exp(-(t - attack) / 0.08);
            var f = freq * (1 - 0.03 * Dsp.Exp(-t / 0.02));
            double s = 0, weight = 1;
            for (var h = 0; h < harmonics; h++)
            {
                phases[h] += f * (h + 1) / Dsp.Rate;
                s += weight / (h + 1) * Dsp.Sin(phases[h]);
                weight *= bright;
            }
            b[i] += level * env * s;
        }
    }

    /// <summary>A soft round bass: sine plus a little second harmonic, plucked.</summary>
    public static void Bass(double[] b, double at, double freq, double level, double length)
    {
        var start = Dsp.Samples(at);
        var end = Math.Min(b.Length, start + Dsp.Samples(length + 0.05));
        double phase = 0;
        var pluck = 1.0;
        var pluckFall = Dsp.Exp(-1.0 / (Dsp.Rate * 0.18));
        var second = 0.2;
        var secondFall = Dsp.Exp(-1.0 / (Dsp.Rate * 0.1));
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (double)(i - start) / Dsp.Rate;
            phase += freq / Dsp.Rate;
            // A 10 ms attack reaches nearly full level, then the pluck part fades and the note
            // settles towards 0.55 until release.
            var env = Math.Min(1, t / 0.01) * (0.55 + 0.45 * pluck);
            if (t > length) env *= Math.Max(0, 1 - (t - length) / 0.05);
            b[i] += level * env * (Dsp.Sin(phase) + second * Dsp.Sin(2 * phase));
            pluck *= pluckFall;
            second *= secondFall;
        }
    }

    /// <summary>Noise through a resonant band-pass (damping <paramref name="q"/>) whose centre moves from one frequency to another.</summary>
    public static void Swish(double[] b, double at, double length, double fromHz, double toHz, double level, uint seed, double q = 0.5)
    {
        var start = Dsp.Samples(at);
        var n = Dsp.Samples(length);
        // A trapezoidal state-variable filter: stable at any centre up to the top of the band.
        double s1 = 0, s2 = 0;
        var fc = fromHz;
        // The centre moves by an equal ratio per sample, so both frequencies must be above zero.
        // From 1500 to 900 Hz it passes about 1162 Hz halfway.
        var rise = Dsp.Exp(Dsp.Log(toHz / fromHz) / n);
        for (var k = 0; k < n && start + k < b.Length; k++)
        {
            var u = (double)k / n;
            fc *= rise;
            var w = Math.Min(fc, 0.45 * Dsp.Rate) / (2.0 * Dsp.Rate);
            // Sine over cosine gives the tangent the filter needs. The cap on w keeps it short of
            // a quarter turn, where the cosine reaches zero.
            var g = Dsp.Sin(w) / Dsp.Sin(w + 0.25);
            var a1 = 1 / (1 + g * (g + q));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = Dsp.Hash(k, seed) - s2;
            var band = a1 * s1 + a2 * v3;
            var low = s2 + a2 * s1 + a3 * v3;
            s1 = 2 * band - s1;
            s2 = 2 * low - s2;
            var env = Dsp.Sin(u * 0.5);
            // The squared half sine starts and ends at zero, so there is no click. Multiplying by
            // q offsets the band-pass gain of 1/q at its centre, keeping loudness similar as the
            // width changes.
            if (start + k >= 0) b[start + k] += level * q * env * env * band;
        }
    }

    /// <summary>A short tick of filtered noise: the body of a click.</summary>
    public static void Tick(double[] b, double at, double level, double decay, uint seed, double cutoff = 4000)
    {
        var start = Dsp.Samples(at);
        // Six decay times bring the envelope down to about 0.25% of its start, so a 0.012 s hat
        // tick lasts 72 ms.
        var n = Dsp.Samples(decay * 6);
        var a = Dsp.OnePole(cutoff);
        double y = 0, env = level;
        var fall = Dsp.Exp(-1.0 / (Dsp.Rate * decay));
        for (var k = 0; k < n && start + k < b.Length; k++)
        {
            y += a * (Dsp.Hash(k, seed) - y);
            if (start + k >= 0) b[start + k] += env * y;
            env *= fall;
        }
    }
}
