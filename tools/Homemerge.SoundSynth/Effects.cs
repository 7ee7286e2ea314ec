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

    /// <summary>Two chips become one: a pop that rises into a bright three-note chime.</summary>
    public static double[] Merge()
    {
        var b = buffer(0.75);
        Voice.Strike(b, 0, Dsp.Midi(72), 0.5, 0.05, Voice.Pure, attack: 0.002, glideFrom: 0.5, glideTime: 0.015, length: 0.09);
        Voice.Strike(b, 0.03, Dsp.Midi(79), 0.45, 0.22, Voice.Bell);
        Voice.Strike(b, 0.09, Dsp.Midi(84), 0.45, 0.28, Voice.Bell);
        Voice.Strike(b, 0.15, Dsp.Midi(88), 0.40, 0.35, Voice.Bell);
        return finish(b, 0.15);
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

    /// <summary>Coins: the bright two-step ding.</summary>
    public static double[] Coin()
    {
        var b = buffer(0.55);
        var tone = new Partial[] { new(1, 1), new(2, 0.25, 0.6), new(3, 0.12, 0.4) };
        Voice.Strike(b, 0, Dsp.Midi(83), 0.55, 0.08, tone, length: 0.075);
        Voice.Strike(b, 0.07, Dsp.Midi(88), 0.6, 0.22, tone);
        return finish(b, 0.1);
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

    /// <summary>A present: a sparkling glissando that lands on a chime chord.</summary>
    public static double[] Gift()
    {
        var b = buffer(1.4);
        for (var i = 0; i < 10; i++) Voice.Strike(b, i * 0.03, Dsp.Midi(79 + i * 2), 0.12, 0.1, Voice.Glass);
        double[] chord = { 84, 88, 91 };
        foreach (var n in chord) Voice.Strike(b, 0.32, Dsp.Midi(n), 0.3, 0.4, Voice.Bell);
        Voice.Swish(b, 0, 0.4, 2000, 6000, 0.15, 71, 0.8);
        return finish(b, 0.3);
    }

    /// <summary>What players the game never plays hold.</summary>
    public static double[] Silence() => buffer(0.05);
}
