/*
 * Drives AudioManager without the rest of the game. The constructor puts recording fakes into the
 * static Platform, build() makes a manager whose clips carry the names of their slots, and each
 * test then reads what the backend recorded as played or stopped. The saved music index goes
 * through the memory store, so a test writes it before it asks for music. Time moves only through
 * frames(), which runs the engine's frame loop by hand. Platform, instance and currentMusicSource
 * are static, which is why the class sits in the "Game" collection and resets the process state
 * for every test.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Audio;
using Homemerge.Game.Tests.Support;
using static Homemerge.Game.Audio.AudioManager;

namespace Homemerge.Game.Tests.Audio;

/// <summary>The music and effects player on its own, with clips named after the slots that hold them.</summary>
[Collection("Game")]
public sealed class AudioManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recordings, the store and
    /// the draw count start empty every time.
    /// </summary>
    private readonly RecordingAudioBackend audio = new();
    private readonly MemoryPreferenceStore store = new();
    private readonly CountingRandom gameRandom = new();

    public AudioManagerTests()
    {
        // The reset comes before the fakes go in, so the state it clears is the previous test's
        // and not the set-up made here.
        ProcessState.Reset();
        Platform.Audio = audio;
        Platform.Store = store;
        Platform.Random = gameRandom;
    }

    /// <summary>
    /// 2205 samples at 22050 Hz are 0.1 seconds of silence; the tests tell clips apart by name
    /// alone.
    /// </summary>
    private static AudioClip clip(string name) => new(name, new short[2205], 22050);

    /// <summary>Gameplay tracks: "track0", the city clip, the beach clip; one menu track.</summary>
    private static AudioManager build() => Fixtures.built(() =>
    {
        var go = new GameObject("AudioManager");
        var m = go.AddComponent<AudioManager>();
        // Each name in clipNames must be a public field of AudioManager, as GetField finds no
        // other kind by default; a name without such a field ends in a null reference here.
        foreach (var slot in clipNames) typeof(AudioManager).GetField(slot)!.SetValue(m, clip(slot));
        m.CountTimeSound = new List<AudioClip> { clip("CountA"), clip("CountB"), clip("CountC") };
        m.CheeringSound = new List<AudioClip> { clip("Cheer") };
        m.EffectSource = go.AddComponent<AudioSource>();
        m.MusicSource = go.AddComponent<AudioSource>();
        AudioSource track(AudioClip c)
        {
            // Every track gets a source of its own, so a test can tell which track plays by
            // comparing sources as well as clip names.
            var s = go.AddComponent<AudioSource>();
            s.Clip = c;
            s.Loop = true;
            return s;
        }
        m.musicMenu = new List<AudioSource> { track(clip("menu0")) };
        // The order gives the saved index its meaning: 0 is "track0", 1 the city, 2 the beach. The
        // last two reuse the clips set by reflection above, so that loop has to run first.
        m.musicGameplay = new List<AudioSource> { track(clip("track0")), track(m.GameMusicCity!), track(m.GameMusicBeach!) };
        return m;
    });

    private static void frames(double seconds)
    {
        // The small slack keeps rounding in the running sum from adding a frame: 0.5 seconds gives
        // 30 frames, 0.4 gives 24.
        for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60) FrameLoop.RunFrame(1.0 / 60);
    }

    /// <summary>
    /// An index outside the list is pulled to its nearest end: 9 plays entry 2 and -3 plays entry
    /// 0, while no saved index counts as 0. The menu list has one entry, so 4 still gives "menu0".
    /// Asking for the beach or city by name ignores the index, and an undefined value such as 17 is
    /// handled like gameplay music.
    /// </summary>
    public static TheoryData<AmbientMusic, int?, string> tracks => new()
    {
        // music asked for, saved "USER_GROUP_MUSIC", clip of the track that plays
        { AmbientMusic.MenuMusic, null, "menu0" },
        { AmbientMusic.MenuMusic, 4, "menu0" },
        { AmbientMusic.GameplayMusic, null, "track0" },
        { AmbientMusic.GameplayMusic, 1, nameof(AudioManager.GameMusicCity) },
        { AmbientMusic.GameplayMusic, 2, nameof(AudioManager.GameMusicBeach) },
        { AmbientMusic.GameplayMusic, 9, nameof(AudioManager.GameMusicBeach) },
        { AmbientMusic.GameplayMusic, -3, "track0" },
        { AmbientMusic.GameMusicBeach, 0, nameof(AudioManager.GameMusicBeach) },
        { AmbientMusic.GameMusicCity, 2, nameof(AudioManager.GameMusicCity) },
        { (AmbientMusic)17, 1, nameof(AudioManager.GameMusicCity) },
    };

    [Theory]
    [MemberData(nameof(tracks))]
    public void play_music_picks_the_track_of_the_list_at_the_saved_index_kept_inside_the_list(AmbientMusic music, int? index, string expected)
    {
        // With null the key stays absent, which tests the default rather than a stored 0.
        if (index != null) store.SetInt(MusicIndexKey, index.Value);
        var m = build();
        m.PlayMusic(music);
        var played = Assert.Single(audio.Played);
        Assert.Equal(expected, played.Clip);
        Assert.Same(currentMusicSource, played.Source);
        Assert.Contains(played.Source, music == AmbientMusic.MenuMusic ? m.musicMenu : m.musicGameplay);
        Assert.True(played.Source.IsPlaying);
    }

    [Fact]
    public void the_same_track_asked_for_again_plays_on_and_a_new_one_replaces_it()
    {
        // Index 2 is the beach, so GameplayMusic and GameMusicBeach below lead to the same source.
        // Three requests must therefore leave one start and no stop.
        store.SetInt(MusicIndexKey, 2);
        var m = build();
        m.PlayMusic(AmbientMusic.GameplayMusic);
        frames(0.5);
        m.PlayMusic(AmbientMusic.GameplayMusic);
        m.PlayMusic(AmbientMusic.GameMusicBeach);
        Assert.Single(audio.Played);
        Assert.Empty(audio.Stopped);

        // Taken before the switch, because PlayMusic points currentMusicSource at the new track.
        var beach = currentMusicSource!;
        m.PlayMusic(AmbientMusic.GameMusicCity);
        Assert.Equal(new[] { nameof(AudioManager.GameMusicBeach), nameof(AudioManager.GameMusicCity) }, audio.ClipsSince(0));
        Assert.Equal(new[] { beach }, audio.Stopped);
        Assert.False(beach.IsPlaying);
    }

    [Fact]
    public void with_no_tracks_play_music_is_silent()
    {
        var m = build();
        m.musicGameplay.Clear();
        m.PlayMusic(AmbientMusic.GameplayMusic);
        Assert.Empty(audio.Played);
        Assert.Null(currentMusicSource);
    }

    public static TheoryData<int, string?> effects()
    {
        var data = new TheoryData<int, string?>();
        // The position in this array is the numeric value cast to SoundEffects, so the order must
        // follow the enum. "FallNetSound" stands at both 12 and 17, and the values just outside,
        // 20 and -1, must be silent.
        string?[] clips =
        {
            "ShootSound", "ClickSound", "DialogSound", "MoneySound", "ErrorSound", "RimSound", "BoardRewardSound",
            "WinnerSound", "LosserSound", "TimeoutSound", "FirerSound", "X4Sound", "FallNetSound", "FindingSound",
            "FindedSound", "Count", "Cheer", "FallNetSound", "FallNetClearSound", "BonusMoneySound",
        };
        for (var i = 0; i < clips.Length; i++) data.Add(i, clips[i]);
        data.Add(20, null);
        data.Add(-1, null);
        return data;
    }

    [Theory]
    [MemberData(nameof(effects))]
    public void each_effect_plays_its_clip_once_on_the_effect_player(int effect, string? clip)
    {
        var m = build();
        m.PlaySoundEffect((SoundEffects)effect);
        if (clip == null)
        {
            Assert.Empty(audio.Played);
            return;
        }
        var played = Assert.Single(audio.Played);
        // A prefix is enough because "Count" may come out as CountA, CountB or CountC.
        Assert.StartsWith(clip, played.Clip, StringComparison.Ordinal);
        Assert.True(played.OneShot);
        Assert.Same(m.EffectSource, played.Source);
    }

    [Fact]
    public void count_time_picks_every_clip_of_its_list_without_drawing_from_the_games_random()
    {
        var m = build();
        for (var i = 0; i < 60; i++) m.PlaySoundEffect(SoundEffects.CountTime);
        var counts = audio.Played.GroupBy(p => p.Clip).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { "CountA", "CountB", "CountC" }, counts.Keys.Order());
        // Sixty plays over three clips average 20 each; 8 to 32 leaves room for chance but still
        // catches a clip that is hardly ever picked.
        Assert.All(counts.Values, n => Assert.InRange(n, 8, 32));
        // No draw may come from Platform.Random, or playing a sound would shift the sequence of
        // random numbers the game itself sees.
        Assert.Equal(0, gameRandom.draws);
    }

    [Fact]
    public void an_empty_clip_list_is_silent()
    {
        var m = build();
        m.CheeringSound.Clear();
        m.PlaySoundEffect(SoundEffects.Cheering);
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void mute_silences_the_music_and_effects_until_unmute()
    {
        var m = build();
        m.PlayMusic(AmbientMusic.GameplayMusic);
        m.Mute();
        Assert.True(currentMusicSource!.Mute);
        Assert.True(m.MusicSource!.Mute);
        m.PlaySoundEffect(SoundEffects.Money);
        // A muted effect is still started and recorded, so the check is on Audible and not on the
        // number of plays.
        Assert.False(audio.Played[^1].Audible);
        Assert.True(currentMusicSource.IsPlaying);

        m.Unmute();
        Assert.False(currentMusicSource.Mute);
        m.PlaySoundEffect(SoundEffects.Money);
        Assert.True(audio.Played[^1].Audible);
    }

    [Fact]
    public void play_sound_starts_the_player_after_its_delay_in_real_time()
    {
        var m = build();
        var player = m.musicMenu[0];
        playSound(player, 0.5f);
        // 24 frames reach 0.4 seconds, short of the 0.5 delay; the 12 frames further down bring
        // the total to 0.6. The start may thus fall up to three frames (0.05 seconds) after the
        // delay and still pass.
        frames(0.4);
        Assert.Empty(audio.Played);
        Assert.True(player.IsPlaying, "a waiting start counts as playing");
        frames(0.2);
        var played = Assert.Single(audio.Played);
        Assert.InRange(played.Time, 0.5, 0.55);
    }

    [Fact]
    public void the_first_manager_is_kept_across_scene_loads_and_a_second_removes_itself()
    {
        var first = build();
        var second = build();
        // The second manager has to give way without taking over instance, since callers that go
        // through it would otherwise lose the sources of the first.
        Assert.Same(first, instance);
        Assert.False(second.GameObject.IsAlive);
        Assert.Contains(first.GameObject, SceneManager.AllScenes().SelectMany(s => s.Roots));
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene!.Name);
    }

    /// <summary>
    /// Counts draws through either method in one number. It returns the lowest value each time, so
    /// a manager that did use it would also fail to spread its picks.
    /// </summary>
    private sealed class CountingRandom : IRandom
    {
        public int draws;

        public int Range(int min, int maxExclusive)
        {
            draws++;
            return min;
        }

        public float Value()
        {
            draws++;
            return 0;
        }
    }
}
