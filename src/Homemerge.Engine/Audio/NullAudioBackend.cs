namespace Homemerge.Engine.Audio;

/// <summary>No sound at all: the default, and what the desktop falls back to without a device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(AudioSource source, AudioClip clip) { }

    public void PlayOneShot(AudioSource source, AudioClip clip) { }

    public void Stop(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => false;

    public void Refresh(AudioSource source) { }

    public void SetMasterVolume(float volume) { }

    public void Update() { }
}
