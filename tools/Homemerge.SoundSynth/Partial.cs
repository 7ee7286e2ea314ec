namespace Homemerge.SoundSynth;

/// <summary>One sine of a tone: frequency ratio to the fundamental, level, and how much faster than the tone it dies away.</summary>
internal readonly record struct Partial(double Ratio, double Level, double DecayScale = 1);
