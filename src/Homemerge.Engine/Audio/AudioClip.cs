namespace Homemerge.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM frames at a sample rate. Backends keep whatever they build from it
/// (a device buffer) in <see cref="BackendData"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    public double Length => (double)FrameCount / SampleRate;

    /// <summary>Owned by the backend that plays the clip.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
