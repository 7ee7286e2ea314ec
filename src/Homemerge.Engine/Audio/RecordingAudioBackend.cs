using Homemerge.Engine.Core;

namespace Homemerge.Engine.Audio;

/// <summary>
/// A backend that plays nothing and writes down every start and stop, with real time and
/// frame, so a test can tell what the player would have heard. A voice "plays" for its clip's
/// length (for ever when it loops).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, (AudioClip Clip, double Start, bool Loop)> voices = new();
    private readonly List<PlayedSound> played = new();

    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Sources in the order they were stopped.</summary>
    public List<AudioSource> Stopped { get; } = new();

    public float MasterVolume { get; private set; } = AudioOutput.MasterVolume;

    /// <summary>Names of the clips started since <paramref name="since"/> (an index into <see cref="Played"/>).</summary>
    public List<string> ClipsSince(int since) => played.Skip(since).Select(p => p.Clip).ToList();

    public void Clear()
    {
        played.Clear();
        Stopped.Clear();
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        voices[source] = (clip, EngineTime.RealtimeSinceStartup, source.Loop);
        record(source, clip, oneShot: false);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip) => record(source, clip, oneShot: true);

    public void Stop(AudioSource source)
    {
        if (voices.Remove(source)) Stopped.Add(source);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return false;
        return v.Loop || EngineTime.RealtimeSinceStartup - v.Start < v.Clip.Length;
    }

    public void Refresh(AudioSource source) { }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update() { }

    private void record(AudioSource source, AudioClip clip, bool oneShot) =>
        played.Add(new PlayedSound(clip.Name, source, EngineTime.RealtimeSinceStartup, EngineTime.FrameCount, oneShot,
            Audible: MasterVolume > 0f && source.EffectiveVolume > 0f));
}
