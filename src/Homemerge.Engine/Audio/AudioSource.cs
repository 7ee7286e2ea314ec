using Homemerge.Engine.Core;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Audio;

/// <summary>
/// A sound player holding one clip: play (restarting), stop, play a clip once over it, a
/// delayed start in real time, loop and mute flags. It goes quiet when its object does.
/// </summary>
public sealed class AudioSource : Component
{
    private bool mute;
    private float volume = 1f;
    private double? startAt;
    private RoutineHandle? waiting;

    static AudioSource() => ProcessState.Register(() => StartCount = 0);

    /// <summary>Clips started so far on any source (main voices and one-shots): whether something just sounded.</summary>
    public static long StartCount { get; private set; }

    public AudioClip? Clip { get; set; }

    /// <summary>Read when the main voice starts.</summary>
    public bool Loop { get; set; }

    /// <summary>A muted source goes on playing, unheard.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            Platform.Audio.Refresh(this);
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            Platform.Audio.Refresh(this);
        }
    }

    /// <summary>What the output should use: 0 when muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Its clip is sounding, or a delayed start is waiting.</summary>
    public bool IsPlaying => startAt != null || (IsAlive && Platform.Audio.IsPlaying(this));

    public void Play()
    {
        startAt = null;
        if (Clip == null || !IsAlive) return;
        StartCount++;
        Platform.Audio.Play(this, Clip);
    }

    /// <summary>Starts the clip after the delay (real seconds); a later play or stop replaces it.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0f)
        {
            Play();
            return;
        }
        startAt = EngineTime.RealtimeSinceStartup + seconds;
        WaitForStart();
    }

    // A board keeps dozens of sources that are mostly silent: a routine waits for a delayed
    // start instead of every source looking at the clock every frame.
    private void WaitForStart()
    {
        StopRoutine(waiting);
        waiting = StartRoutine(StartWhenDue());
    }

    private IEnumerator<Wait> StartWhenDue()
    {
        while (startAt is { } at)
        {
            var now = EngineTime.RealtimeSinceStartup;
            if (now >= at)
            {
                Play();
                yield break;
            }
            yield return Wait.Seconds(at - now);
        }
    }

    /// <summary>A start asked for while its object was hidden waits from when it shows.</summary>
    protected override void OnEnable()
    {
        if (startAt != null) WaitForStart();
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || !IsAlive) return;
        StartCount++;
        Platform.Audio.PlayOneShot(this, clip);
    }

    public void Stop()
    {
        startAt = null;
        if (IsAlive) Platform.Audio.Stop(this);
    }

    protected override void OnDisable()
    {
        startAt = null;
        Platform.Audio.Stop(this);
    }

    protected override void OnDestroy() => Platform.Audio.Stop(this);
}
