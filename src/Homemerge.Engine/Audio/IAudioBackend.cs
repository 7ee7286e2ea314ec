namespace Homemerge.Engine.Audio;

/// <summary>
/// The sound output the host chooses. A source has at most one main voice (its clip, looped or
/// not) plus any number of overlapping one-shots.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's main voice from the beginning, replacing the one it had.</summary>
    void Play(AudioSource source, AudioClip clip);

    /// <summary>Plays a clip once on the source, over whatever it is playing.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip);

    /// <summary>Stops everything the source plays.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's main voice is sounding (or would be, were it not muted).</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>The source's volume or mute flag changed.</summary>
    void Refresh(AudioSource source);

    void SetMasterVolume(float volume);

    /// <summary>Once a frame, for streams that need feeding.</summary>
    void Update();
}
