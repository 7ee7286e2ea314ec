namespace Homemerge.SoundSynth;

/// <summary>The game's short sounds. Each is a fresh buffer; the bank sets its loudness.</summary>
internal static class Effects
{
    private static double[] buffer(double seconds) => new double[Dsp.Samples(seconds)];

    private static double[] finish(double[] b, double room = 0.12)
    {
        if (room > 0) Reverb.Apply(b, room);
        Dsp.HighPass(b, 60);
        Dsp.Fade(b);
        return b;
    }

    /// <summary>Two chips become one: a round bubble pop that bends upward, then two warm wooden notes rising a fifth.</summary>
    public static double[] Merge()
    {
        var b = buffer(0.6);
        // The pop: a low sine swept up an octave in a few tens of milliseconds.
        Voice.Strike(b, 0, Dsp.Midi(67), 0.8, 0.05, new Partial[] { new(1, 1), new(2, 0.2, 0.5) }, attack: 0.003, glideFrom: 0.5, glideTime: 0.03, length: 0.12);
        Voice.Strike(b, 0.07, Dsp.Midi(79), 0.45, 0.16, Voice.Marimba, attack: 0.002);
        Voice.Strike(b, 0.15, Dsp.Midi(86), 0.5, 0.24, Voice.Kalimba, attack: 0.002);
        return finish(b, 0.12);
    }

    /// <summary>A source lets an item go: a soft, round pop.</summary>
    public static double[] Drop()
    {
        var b = buffer(0.22);
        Voice.Strike(b, 0, 520, 0.8, 0.045, new Partial[] { new(1, 1), new(2, 0.15, 0.5) }, attack: 0.002, glideFrom: 0.55, glideTime: 0.02);
        Voice.Tick(b, 0, 0.15, 0.004, 11, 2500);
        return finish(b, 0.06);
    }

    /// <summary>A web or a box comes away: an upward swish with sparkles on top.</summary>
    public static double[] Uncover()
    {
        var b = buffer(0.8);
        Voice.Swish(b, 0, 0.35, 600, 4500, 0.9, 21, 0.6);
        double[] times = { 0.18, 0.24, 0.31, 0.37, 0.45 };
        double[] notes = { 91, 95, 93, 98, 96 };
        for (var i = 0; i < times.Length; i++) Voice.Strike(b, times[i], Dsp.Midi(notes[i]), 0.16, 0.12, Voice.Glass);
        return finish(b, 0.2);
    }

    /// <summary>Coins: a bright metallic clink-clink, high inharmonic partials over a sharp tick, on one pitch.</summary>
    public static double[] Coin()
    {
        var b = buffer(0.5);
        for (var i = 0; i < 2; i++)
        {
            var at = i * 0.085;
            Voice.Strike(b, at, Dsp.Midi(95 + i), 0.5 - 0.1 * i, 0.09, Voice.Metal, attack: 0.0005);
            Voice.Tick(b, at, 0.35, 0.002, (uint)(81 + i), 9000);
        }
        return finish(b, 0.08);
    }

    /// <summary>A gem: a crystal ding with a shimmer of high, slightly out-of-tune partials.</summary>
    public static double[] Gem()
    {
        var b = buffer(1.0);
        Voice.Strike(b, 0, Dsp.Midi(93), 0.5, 0.35, Voice.Glass, attack: 0.001);
        Voice.Strike(b, 0.05, Dsp.Midi(100.05), 0.25, 0.3, Voice.Glass, attack: 0.001);
        Voice.Strike(b, 0.1, Dsp.Midi(105), 0.12, 0.25, Voice.Pure);
        return finish(b, 0.25);
    }

    /// <summary>Experience: a soft rising sparkle.</summary>
    public static double[] Exp()
    {
        var b = buffer(0.6);
        double[] notes = { 86, 90, 93, 98 };
        for (var i = 0; i < notes.Length; i++) Voice.Strike(b, i * 0.05, Dsp.Midi(notes[i]), 0.22 - i * 0.03, 0.14, Voice.Glass);
        Voice.Swish(b, 0, 0.3, 3000, 7000, 0.12, 31, 0.8);
        return finish(b, 0.2);
    }

    /// <summary>A window opens or closes: a soft whoosh with a light tap.</summary>
    public static double[] Popup()
    {
        var b = buffer(0.3);
        Voice.Swish(b, 0, 0.22, 400, 1800, 0.8, 41, 0.9);
        Voice.Strike(b, 0.05, 880, 0.15, 0.03, Voice.Pure, glideFrom: 0.7, glideTime: 0.01);
        return finish(b, 0.05);
    }

    /// <summary>A button: a short wooden tick.</summary>
    public static double[] Button()
    {
        var b = buffer(0.09);
        Voice.Strike(b, 0, 1400, 0.6, 0.012, new Partial[] { new(1, 1), new(2.3, 0.3, 0.5) }, attack: 0.001);
        Voice.Tick(b, 0, 0.25, 0.003, 51, 6000);
        return finish(b, 0);
    }

    /// <summary>A switch: a two-part click, a lower tock after the tick.</summary>
    public static double[] Switch()
    {
        var b = buffer(0.12);
        Voice.Strike(b, 0, 1800, 0.5, 0.008, Voice.Pure, attack: 0.001);
        Voice.Strike(b, 0.035, 900, 0.55, 0.015, new Partial[] { new(1, 1), new(2.1, 0.25, 0.5) }, attack: 0.001);
        Voice.Tick(b, 0.035, 0.2, 0.003, 61, 5000);
        return finish(b, 0);
    }

    /// <summary>A task is done: a short, happy fanfare up the major chord.</summary>
    public static double[] TaskComplete()
    {
        var b = buffer(1.3);
        double[] notes = { 72, 76, 79, 84 };
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.09;
            var last = i == notes.Length - 1;
            Voice.Pad(b, at, last ? 0.45 : 0.08, Dsp.Midi(notes[i]), 0.35, 0.01, last ? 0.4 : 0.1, cents: 4, harmonics: 5);
            Voice.Strike(b, at, Dsp.Midi(notes[i] + 12), 0.25, 0.25, Voice.Bell);
        }
        Voice.Strike(b, 0.27, Dsp.Midi(60), 0.3, 0.5, Voice.Marimba);
        return finish(b, 0.25);
    }

    /// <summary>A new level: a bigger fanfare, a rising run into a held chord with a shimmer.</summary>
    public static double[] LevelUp()
    {
        var b = buffer(2.2);
        double[] run = { 67, 72, 76, 79, 84 };
        for (var i = 0; i < run.Length; i++) Voice.Strike(b, i * 0.08, Dsp.Midi(run[i]), 0.3, 0.2, Voice.Bell);
        double[] chord = { 60, 64, 67, 72, 76 };
        foreach (var n in chord) Voice.Pad(b, 0.42, 0.8, Dsp.Midi(n), 0.22, 0.03, 0.7, cents: 6, harmonics: 6);
        Voice.Bass(b, 0.42, Dsp.Midi(48), 0.35, 1.2);
        for (var i = 0; i < 7; i++) Voice.Strike(b, 0.5 + i * 0.11, Dsp.Midi(96 + (i % 3) * 3), 0.1, 0.15, Voice.Glass);
        return finish(b, 0.3);
    }

    /// <summary>Not possible: a gentle low double bonk, round rather than harsh.</summary>
    public static double[] Error()
    {
        var b = buffer(0.4);
        var tone = new Partial[] { new(1, 1), new(3, 0.12, 0.4) };
        Voice.Strike(b, 0, 233, 0.7, 0.06, tone, glideFrom: 1.15, glideTime: 0.02, length: 0.11);
        Voice.Strike(b, 0.12, 185, 0.75, 0.09, tone, glideFrom: 1.15, glideTime: 0.02);
        Dsp.LowPass(b, 1500);
        return finish(b, 0.05);
    }

    /// <summary>A present: a little brass fanfare, short-short-long up to the octave, with sparkles as it lands.</summary>
    public static double[] Gift()
    {
        var b = buffer(1.2);
        (double At, int Note, double Hold)[] calls = { (0, 67, 0.07), (0.11, 67, 0.07), (0.22, 72, 0.4) };
        foreach (var (at, note, hold) in calls)
        {
            Voice.Brass(b, at, Dsp.Midi(note), 0.3, hold);
            Voice.Brass(b, at, Dsp.Midi(note - 5), 0.16, hold);
        }
        double[] sparkles = { 96, 100, 103, 108, 105 };
        for (var i = 0; i < sparkles.Length; i++) Voice.Strike(b, 0.26 + i * 0.05, Dsp.Midi(sparkles[i]), 0.09, 0.1, Voice.Glass, attack: 0.001);
        return finish(b, 0.2);
    }

    /// <summary>A chip is picked: a soft, short tick, rounder and quieter than a button.</summary>
    public static double[] Select()
    {
        var b = buffer(0.07);
        Voice.Strike(b, 0, 1250, 0.5, 0.01, Voice.Pure, attack: 0.002, glideFrom: 1.15, glideTime: 0.006);
        Voice.Tick(b, 0, 0.06, 0.002, 91, 3000);
        Dsp.LowPass(b, 4000);
        return finish(b, 0);
    }

    /// <summary>A chip held in a web: a muted, rubbery knock that pulls up a little and is held back.</summary>
    public static double[] Web()
    {
        var b = buffer(0.22);
        Voice.Strike(b, 0, 196, 0.8, 0.045, new Partial[] { new(1, 1), new(2.4, 0.2, 0.4) }, attack: 0.003, glideFrom: 0.85, glideTime: 0.04, length: 0.16);
        Voice.Tick(b, 0, 0.25, 0.006, 93, 700);
        Dsp.LowPass(b, 900);
        return finish(b, 0.04);
    }

    /// <summary>What players the game never plays hold.</summary>
    public static double[] Silence() => buffer(0.05);
}
