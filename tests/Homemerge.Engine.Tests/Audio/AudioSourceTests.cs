/*
 * Tests how an audio source starts, delays, stops and counts clips, without making sound. A
 * recording backend is installed as the platform's audio after a process reset, and notes each
 * start and stop. Time moves only when the frames helper runs the frame loop in steps of 0.01 s.
 * Platform and process state is static, so the class joins the "Engine" collection, whose tests
 * xUnit runs one after another.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests
{
    private readonly RecordingAudioBackend audio = new();

    public AudioSourceTests()
    {
        ProcessState.Reset();
        Platform.Audio = audio;
    }

    /// <summary>
    /// At 1000 samples a second the sample count is the length in milliseconds: 0.5 s gives 500
    /// samples.
    /// </summary>
    private static AudioClip clip(string name, double seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    private static AudioSource source(AudioClip? c, bool loop = false)
    {
        var s = new GameObject("Player").AddComponent<AudioSource>();
        s.Clip = c;
        s.Loop = loop;
        return s;
    }

    private static void frames(double seconds)
    {
        // The small tolerance absorbs the rounding error of adding 0.01 repeatedly, which could
        // otherwise run one frame too many.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.01) FrameLoop.RunFrame(0.01);
    }

    [Fact]
    public void a_clip_plays_for_its_length_and_a_looped_one_until_stopped()
    {
        var once = source(clip("once", 0.5));
        var looped = source(clip("loop", 0.5), loop: true);
        once.Play();
        looped.Play();
        frames(0.3);
        Assert.True(once.IsPlaying);
        frames(0.3);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
        Assert.Equal(new[] { "once", "loop" }, audio.ClipsSince(0));
    }

    [Fact]
    public void a_delayed_start_waits_in_real_time_and_a_stop_or_a_play_replaces_it()
    {
        var s = source(clip("late", 1));
        s.PlayDelayed(0.25f);
        frames(0.2);
        Assert.Empty(audio.Played);
        frames(0.1);
        // A start comes in the first frame that reaches its due time, so the range allows for
        // frame steps past 0.25.
        Assert.InRange(Assert.Single(audio.Played).Time, 0.25, 0.27);

        s.PlayDelayed(0.25f);
        s.Stop();
        frames(0.5);
        Assert.Single(audio.Played);

        s.PlayDelayed(0.25f);
        s.Play();
        frames(0.5);
        // Only Play itself adds a start; had the delayed one survived, there would be three.
        Assert.Equal(2, audio.Played.Count);
    }

    [Fact]
    public void a_delayed_start_asked_while_hidden_plays_once_shown_and_one_asked_again_plays_once()
    {
        var s = source(clip("late", 1));
        s.GameObject.SetActive(false);
        s.PlayDelayed(0.1f);
        frames(0.3);
        Assert.Empty(audio.Played);
        s.GameObject.SetActive(true);
        // The 0.1 s ran out while the source was hidden, so the start is overdue and comes within
        // these few frames.
        frames(0.05);
        Assert.Single(audio.Played);

        // Asked again before the first is due: only the later start plays.
        s.PlayDelayed(0.2f);
        frames(0.1);
        s.PlayDelayed(0.2f);
        frames(0.15);
        // By now 0.25 s have passed since the first request, which was due at 0.2, yet nothing new
        // has played. The second is due at 0.3.
        Assert.Single(audio.Played);
        frames(0.1);
        Assert.Equal(2, audio.Played.Count);
        frames(0.5);
        Assert.Equal(2, audio.Played.Count);
    }

    [Fact]
    public void muted_sources_and_a_silent_master_play_unheard()
    {
        var s = source(clip("tick", 0.1));
        s.Mute = true;
        s.PlayOneShot(s.Clip);
        s.Mute = false;
        AudioOutput.MasterVolume = 0;
        s.Play();
        AudioOutput.MasterVolume = 1;
        s.Play();
        // Unheard starts still reach the backend, marked as not audible.
        Assert.Equal(new[] { false, false, true }, audio.Played.Select(p => p.Audible));
        Assert.True(audio.Played[0].OneShot);
    }

    [Fact]
    public void a_source_without_a_clip_is_silent_and_a_hidden_one_stops()
    {
        source(null).Play();
        Assert.Empty(audio.Played);
        var s = source(clip("hum", 5), loop: true);
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Contains(s, audio.Stopped);
    }

    [Fact]
    public void every_start_of_a_clip_is_counted_and_a_silent_call_is_not()
    {
        var before = AudioSource.StartCount;
        var s = source(clip("tick", 0.1));
        s.Play();
        s.PlayOneShot(clip("tock", 0.1));
        s.PlayOneShot(null);
        source(null).Play();
        s.Stop();
        // Play and the "tock" one-shot count; the null one-shot, the source without a clip and
        // Stop do not.
        Assert.Equal(before + 2, AudioSource.StartCount);
        ProcessState.Reset();
        Assert.Equal(0, AudioSource.StartCount);
    }
}
