/*
 * Carries the engine's audio calls to Raylib, whose device must be open before the constructor
 * runs. Play stops what the source had, starts a cached alias or, for a looping source, a cached
 * stream, and records it in voices, where Stop, IsPlaying and Refresh find it. One-shots bypass
 * voices and are tracked by slot within their clip. Update has to be called regularly, because
 * that is where playing streams get their next samples. Dispose frees the native objects and
 * closes the device, after which further calls do nothing.
 */
using System.Runtime.InteropServices;
using Homemerge.Engine.Audio;
using Raylib_cs;

namespace Homemerge.Desktop.Audio;

/// <summary>
/// Plays the game's sources through Raylib. A clip becomes one device sound the first time it
/// plays; each source plays its own alias of it, and one-shots share a few aliases per clip so
/// that they overlap. A looping source plays a music stream, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 4;

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly Sound[] OneShots = new Sound[OneShotVoices];
        /// <summary>
        /// An owner stays listed after its sound has ended, until Stop clears it or another
        /// one-shot takes the slot.
        /// </summary>
        public readonly AudioSource?[] OneShotOwners = new AudioSource?[OneShotVoices];
        public int Next;
    }

    private sealed class Stream
    {
        public Music Music;
        /// <summary>
        /// Native copy of the WAV bytes that Music reads from, so it may be freed only once the
        /// stream is unloaded.
        /// </summary>
        public byte* Memory;
    }

    /// <summary>
    /// What a source plays now: Sound is set for a plain source, Stream for a looping one, the
    /// other stays null.
    /// </summary>
    private sealed class Voice
    {
        public Sound? Sound;
        public Stream? Stream;
    }

    private readonly Dictionary<AudioClip, ClipSound> sounds = new();
    /// <summary>
    /// The source is part of the key so that two sources playing one clip keep separate volumes and
    /// can be stopped apart.
    /// </summary>
    private readonly Dictionary<(AudioSource, AudioClip), Sound> aliases = new();
    private readonly Dictionary<(AudioSource, AudioClip), Stream> streams = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<Stream> playingStreams = new();
    private bool closed;

    public RaylibAudioBackend(float masterVolume)
    {
        Raylib.SetMasterVolume(masterVolume);
        MixLimiter.Attach();
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        if (closed) return;
        // Silences the source's one-shots as well, and takes its old stream out of playingStreams,
        // so playing it again does not list it twice. If the new clip then fails to load, the
        // source stays silent with no voice.
        Stop(source);
        var voice = new Voice();
        if (source.Loop)
        {
            var stream = streamOf(source, clip);
            if (stream == null) return;
            Raylib.SetMusicVolume(stream.Music, source.EffectiveVolume);
            Raylib.PlayMusicStream(stream.Music);
            voice.Stream = stream;
            playingStreams.Add(stream);
        }
        else
        {
            var sound = aliasOf(source, clip);
            if (sound == null) return;
            Raylib.SetSoundVolume(sound.Value, source.EffectiveVolume);
            Raylib.PlaySound(sound.Value);
            voice.Sound = sound;
        }
        voices[source] = voice;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (closed) return;
        var c = soundOf(clip);
        if (c == null) return;
        var i = c.Next;
        // Slots go round 0, 1, 2, 3, 0 without a look at whether one still sounds, so a fifth
        // quick one-shot of a clip takes over the first one's alias and cuts it off.
        c.Next = (i + 1) % OneShotVoices;
        // A slot starts as a zeroed Sound, which is not valid; its alias is loaded on first use
        // and then kept until Dispose.
        if (!Raylib.IsSoundValid(c.OneShots[i])) c.OneShots[i] = Raylib.LoadSoundAlias(c.Sound);
        c.OneShotOwners[i] = source;
        Raylib.SetSoundVolume(c.OneShots[i], source.EffectiveVolume);
        Raylib.PlaySound(c.OneShots[i]);
    }

    public void Stop(AudioSource source)
    {
        if (closed) return;
        if (voices.Remove(source, out var voice))
        {
            if (voice.Sound is { } s) Raylib.StopSound(s);
            if (voice.Stream is { } m)
            {
                Raylib.StopMusicStream(m.Music);
                playingStreams.Remove(m);
            }
        }
        // One-shots are not in voices, so the slots of each clip are searched. A slot that has
        // since passed to another source has a different owner and keeps sounding.
        foreach (var c in sounds.Values)
            for (var i = 0; i < OneShotVoices; i++)
                if (c.OneShotOwners[i] == source)
                {
                    Raylib.StopSound(c.OneShots[i]);
                    c.OneShotOwners[i] = null;
                }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (closed || !voices.TryGetValue(source, out var voice)) return false;
        if (voice.Sound is { } s) return Raylib.IsSoundPlaying(s);
        return voice.Stream is { } m && Raylib.IsMusicStreamPlaying(m.Music);
    }

    /// <summary>
    /// Reaches only the voice in voices; one-shots already sounding keep the volume they started
    /// with.
    /// </summary>
    public void Refresh(AudioSource source)
    {
        if (closed || !voices.TryGetValue(source, out var voice)) return;
        if (voice.Sound is { } s) Raylib.SetSoundVolume(s, source.EffectiveVolume);
        if (voice.Stream is { } m) Raylib.SetMusicVolume(m.Music, source.EffectiveVolume);
    }

    public void SetMasterVolume(float volume)
    {
        if (!closed) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        if (closed) return;
        foreach (var m in playingStreams) Raylib.UpdateMusicStream(m.Music);
    }

    public void Dispose()
    {
        if (closed) return;
        // Order matters from here on: a stream is unloaded before the memory it reads is freed,
        // and aliases go before the sounds whose sample data they share.
        foreach (var m in streams.Values)
        {
            Raylib.UnloadMusicStream(m.Music);
            NativeMemory.Free(m.Memory);
        }
        foreach (var a in aliases.Values) Raylib.UnloadSoundAlias(a);
        foreach (var c in sounds.Values)
        {
            foreach (var a in c.OneShots)
                if (Raylib.IsSoundValid(a)) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
        }
        streams.Clear();
        aliases.Clear();
        sounds.Clear();
        voices.Clear();
        playingStreams.Clear();
        closed = true;
        // The limiter comes off the mix while the device still exists.
        MixLimiter.Detach();
        Raylib.CloseAudioDevice();
    }

    private ClipSound? soundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known)) return known;
        var bytes = WavCodec.Encode(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        ClipSound? made = null;
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound)) made = new ClipSound { Sound = sound };
        }
        // The sound holds its own copy of the samples, so the wave is released whether or not a
        // sound was made. A failed clip is not cached, so its next play encodes and tries again.
        Raylib.UnloadWave(wave);
        if (made != null) sounds[clip] = made;
        return made;
    }

    private Sound? aliasOf(AudioSource source, AudioClip clip)
    {
        if (aliases.TryGetValue((source, clip), out var alias)) return alias;
        var c = soundOf(clip);
        if (c == null) return null;
        alias = Raylib.LoadSoundAlias(c.Sound);
        aliases[(source, clip)] = alias;
        return alias;
    }

    private Stream? streamOf(AudioSource source, AudioClip clip)
    {
        if (streams.TryGetValue((source, clip), out var known)) return known;
        // The stream reads its file as it plays, so the bytes live in memory the collector never moves.
        var bytes = WavCodec.Encode(clip);
        var memory = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(memory, bytes.Length));
        // The file type as a zero-ended C string, which this pointer overload takes.
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, memory, bytes.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(memory);
            return null;
        }
        // Music is a struct, so the flag must be set before it is copied into the Stream.
        music.Looping = true;
        var stream = new Stream { Music = music, Memory = memory };
        streams[(source, clip)] = stream;
        return stream;
    }
}
