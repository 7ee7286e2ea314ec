/*
 * Composes two 32-beat background loops from notes given as beat, MIDI pitch and length in beats,
 * mixed into one mono buffer. Beach and City take the same path: a bar loop adds chords, bass and
 * rhythm through Voice, the tune goes on top, noise is mixed in, then filters and reverb run over
 * the whole buffer and one loop is cut out. Voices only add to the buffer, so their order is free,
 * but the filters and reverb must follow them. The noise and humanising values are keyed by place
 * in the loop, not by pass, so both passes play alike.
 */
namespace Homemerge.SoundSynth;

/// <summary>
/// The two calm loops. Each is played twice into a long buffer and the second pass is kept: it
/// carries the first pass's tails at its start, so the loop joins without a seam.
/// </summary>
internal static class Music
{
    private sealed record Note(double Beat, int Pitch, double Beats);

    /// <summary>By the sea: slow pads, a kalimba arpeggio, a marimba tune, a soft bass and waves.</summary>
    public static double[] Beach()
    {
        const double bpm = 76;
        const int bars = 8;
        var beat = 60.0 / bpm;
        var loop = bars * 4 * beat;
        // One row per bar, so the row count must cover bars. The first note is the bass root,
        // played an octave down; the other four form the pad and feed the arpeggio, whose index
        // arithmetic relies on there being four.
        int[][] chords =
        {
            new[] { 50, 57, 61, 64, 66 }, new[] { 47, 54, 57, 62, 64 }, new[] { 43, 50, 54, 59, 57 }, new[] { 45, 52, 57, 59, 61 },
            new[] { 50, 57, 61, 64, 66 }, new[] { 42, 49, 52, 57, 61 }, new[] { 43, 50, 54, 57, 59 }, new[] { 45, 52, 55, 57, 61 },
        };
        Note[] tune =
        {
            new(0, 78, 1.5), new(1.5, 76, 0.5), new(2, 74, 1), new(3, 76, 1),
            new(4, 74, 1.5), new(5.5, 71, 0.5), new(6, 69, 2),
            new(8, 71, 1), new(9, 74, 1), new(10, 79, 1.5), new(11.5, 78, 0.5),
            new(12, 76, 3),
            new(16, 78, 1.5), new(17.5, 81, 0.5), new(18, 78, 1), new(19, 76, 1),
            new(20, 73, 1.5), new(21.5, 76, 0.5), new(22, 78, 2),
            new(24, 79, 1), new(25, 78, 1), new(26, 74, 1), new(27, 71, 1),
            new(28, 76, 2), new(30, 73, 1), new(31, 69, 1),
        };
        int[] arpeggio = { 0, 2, 1, 3, 2, -1, 4, 1 };

        var length = Dsp.Samples(loop);
        var b = new double[length * 2 + Dsp.Samples(4)];
        for (var pass = 0; pass < 2; pass++)
        {
            var start = pass * loop;
            for (var bar = 0; bar < bars; bar++)
            {
                var chord = chords[bar];
                var at = start + bar * 4 * beat;
                Voice.Bass(b, at, Dsp.Midi(chord[0] - 12), 0.28, 2.8 * beat);
                Voice.Bass(b, at + 3 * beat, Dsp.Midi(chord[1] - 12), 0.16, 0.9 * beat);
                // Hold plus release ends 1.3 s after the bar line (4 beats - 0.3 + 1.6), so
                // neighbouring chords cross-fade. From the last bar that overlap spills into the
                // next pass.
                for (var n = 1; n < chord.Length; n++)
                    Voice.Pad(b, at, 4 * beat - 0.3, Dsp.Midi(chord[n]), 0.05, 1.2, 1.6, cents: 8, harmonics: 5);
                for (var step = 0; step < 8; step++)
                {
                    // The pattern moves on one step per bar, -1 is a rest, and pick % 4 folds 4
                    // back to the first upper note. In bar 1, step 0 reads arpeggio[1] = 2, so
                    // chord[3] = 62 sounds an octave up as 74.
                    var pick = arpeggio[(step + bar) % arpeggio.Length];
                    if (pick < 0) continue;
                    var velocity = 0.085 + 0.03 * Dsp.Hash(bar * 8 + step, 7);
                    Voice.Strike(b, at + step * beat / 2 + 0.004 * Dsp.Hash(bar * 8 + step, 8), Dsp.Midi(chord[1 + pick % 4] + 12), velocity, 0.45, Voice.Kalimba);
                }
            }
            foreach (var n in tune)
                Voice.Strike(b, start + n.Beat * beat, Dsp.Midi(n.Pitch), 0.16, 0.5 + 0.25 * n.Beats, Voice.Marimba, attack: 0.004, length: n.Beats * beat + 0.6);
        }
        // The filters and reverb run over both passes, so by the second one their internal state
        // already holds the sound of a loop that came before. Cutting first would start them from
        // silence at the join.
        addWaves(b, length);
        Dsp.LowPass(b, 5000);
        Reverb.Apply(b, 0.35, feedback: 0.86, damping: 0.45);
        Dsp.HighPass(b, 35);
        return b.AsSpan(length, length).ToArray();
    }

    /// <summary>In the city: a lo-fi jazz loop with a warm electric piano, round bass, brushed drums and a little vinyl.</summary>
    public static double[] City()
    {
        const double bpm = 82;
        const int bars = 8;
        var beat = 60.0 / bpm;
        var loop = bars * 4 * beat;
        // Root for the bass, then the piano's voicing.
        int[][] chords =
        {
            new[] { 38, 53, 57, 60, 64 }, new[] { 43, 53, 57, 59, 64 }, new[] { 36, 52, 55, 59, 62 }, new[] { 45, 55, 61, 65, 67 },
            new[] { 38, 53, 57, 60, 64 }, new[] { 43, 53, 56, 59, 64 }, new[] { 40, 50, 55, 59, 62 }, new[] { 45, 55, 60, 61, 64 },
        };
        Note[] tune =
        {
            new(2, 69, 1), new(3, 72, 1), new(4, 71, 2), new(6.67, 67, 1.33),
            new(8, 76, 1.5), new(9.67, 74, 0.33), new(10, 71, 2), new(12, 73, 2), new(14.67, 69, 1.33),
            new(18, 72, 0.67), new(18.67, 74, 0.33), new(19, 76, 1), new(20, 77, 1.5), new(21.67, 76, 0.33), new(22, 74, 2),
            new(24, 71, 1), new(25, 74, 1), new(26, 79, 1.5), new(27.67, 76, 0.33), new(28, 73, 3),
        };
        // An off-beat eighth falls two thirds into its beat, which is also where the tune's .67
        // starts lie.
        var swing = 2.0 / 3;
        var length = Dsp.Samples(loop);
        var b = new double[length * 2 + Dsp.Samples(4)];
        // Three whole wobble cycles fit one loop, about 0.13 Hz here, so the pitch bend is at the
        // same point at both ends of the cut. A fractional count would make the pitch jump at the
        // join.
        var wobbleHz = 3 / loop;
        for (var pass = 0; pass < 2; pass++)
        {
            var start = pass * loop;
            for (var bar = 0; bar < bars; bar++)
            {
                var chord = chords[bar];
                var at = start + bar * 4 * beat;
                for (var n = 1; n < chord.Length; n++)
                {
                    // Rolls the chord slightly: its four notes start 0, 12, 24 and 36 ms after the
                    // beat.
                    var spread = 0.012 * (n - 1);
                    Voice.ElectricPiano(b, at + spread, Dsp.Midi(chord[n]), 0.07, 2.2 * beat, 6, wobbleHz);
                    Voice.ElectricPiano(b, at + (2 + swing) * beat + spread, Dsp.Midi(chord[n]), 0.045, 1.1 * beat, 6, wobbleHz);
                }
                var root = chord[0];
                // Root, fifth, octave, then a minor seventh in even bars or a major third in odd
                // ones. Bar 0 walks 38, 45, 50, 48 and bar 1 walks 43, 50, 55, 47.
                int[] walk = { root, root + 7, root + 12, bar % 2 == 0 ? root + 10 : root + 4 };
                for (var q = 0; q < 4; q++) Voice.Bass(b, at + q * beat, Dsp.Midi(walk[q]), q == 0 ? 0.32 : 0.24, 0.8 * beat);
                drums(b, at, beat, swing, bar);
            }
            foreach (var n in tune)
                Voice.Strike(b, start + n.Beat * beat, Dsp.Midi(n.Pitch), 0.11, 0.6, Voice.Bell, attack: 0.006, length: n.Beats * beat + 0.4);
        }
        addVinyl(b, length);
        Dsp.LowPass(b, 4200);
        Reverb.Apply(b, 0.22, feedback: 0.8, damping: 0.5);
        Dsp.HighPass(b, 35);
        return b.AsSpan(length, length).ToArray();
    }

    /// <summary>
    /// Adds one bar of drums starting at the given second. Noise seeds come from the bar and beat
    /// alone, so a bar sounds the same in both passes while differing from its neighbours.
    /// </summary>
    private static void drums(double[] b, double at, double beat, double swing, int bar)
    {
        // Kick on one and the swung "and" of two; brushes on two and four; swung eighths on the hat.
        kick(b, at, 0.5);
        kick(b, at + (1 + swing) * beat, 0.32);
        // Bars 3 and 7 get an extra pickup kick on the last swung eighth, leading into the next
        // four bars.
        if (bar % 4 == 3) kick(b, at + (3 + swing) * beat, 0.25);
        Voice.Swish(b, at + beat, 0.18, 1500, 900, 0.08, (uint)(100 + bar), 1.2);
        Voice.Swish(b, at + 3 * beat, 0.18, 1500, 900, 0.08, (uint)(200 + bar), 1.2);
        for (var q = 0; q < 4; q++)
        {
            Voice.Tick(b, at + q * beat, 0.05, 0.012, (uint)(300 + bar * 8 + q), 9000);
            Voice.Tick(b, at + (q + swing) * beat, 0.03, 0.01, (uint)(400 + bar * 8 + q), 9000);
        }
    }

    /// <summary>
    /// The pitch starts at 2.2 × 52, about 114 Hz, and drops towards 52 Hz; after 25 ms it is near
    /// 75 Hz. That quick fall gives the thump.
    /// </summary>
    private static void kick(double[] b, double at, double level) =>
        Voice.Strike(b, at, 52, level, 0.16, Voice.Pure, attack: 0.002, glideFrom: 2.2, glideTime: 0.025, length: 0.35);

    /// <summary>Low-passed noise that swells four times a loop, like waves on sand.</summary>
    private static void addWaves(double[] b, int length)
    {
        var a = Dsp.OnePole(450);
        double y = 0;
        for (var i = 0; i < b.Length; i++)
        {
            // The noise repeats with i % length, but the filter state y runs on through both
            // passes, so it has settled before the kept one begins.
            y += a * (Dsp.Hash(i % length, 5) - y);
            // Sine phase is counted in whole turns, so the 0.25 offset makes the swell 0 at the
            // loop's start and end. It first peaks at an eighth of the loop.
            var swell = 0.5 - 0.5 * Dsp.Sin(4.0 * i / length + 0.25);
            b[i] += 0.12 * swell * swell * y;
        }
    }

    /// <summary>Sparse soft crackle and a faint hiss that repeat with the loop.</summary>
    private static void addVinyl(double[] b, int length)
    {
        for (var i = 0; i < b.Length; i++)
        {
            // Noise is looked up by position within the loop, so each crackle falls at the same
            // place in both passes.
            var k = i % length;
            b[i] += 0.004 * Dsp.Hash(k, 91);
            var h = Dsp.Hash(k, 92);
            if (h > 0.9996) b[i] += 0.05 * Dsp.Hash(k, 93);
        }
    }
}
