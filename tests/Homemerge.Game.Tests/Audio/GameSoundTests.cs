/*
 * Starts the game headless and checks what a recording audio backend was asked to play for saved
 * settings, room changes, moments of play and damaged sound content. Tests about the start go
 * through Sounds.start or Sounds.startLogged, so the record includes the opening music. Tests
 * about one action set the board up first and call listen() just before acting, so setup noise
 * stays out of the record. Sound content is damaged in a temporary copy, which is deleted
 * afterwards.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Audio;

/// <summary>What the player hears from the running game: volume, music by room, and the sounds of play.</summary>
[Collection("Game")]
public sealed class GameSoundTests
{
    private static RecordingAudioBackend listen() => Sounds.listen();

    /// <summary>
    /// Null stands for a save without the audio key, which must behave as on. Zero is the one value
    /// here that mutes: 3 gives full volume and a true flag just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, true)]
    [InlineData(1, 1f, true)]
    [InlineData(0, 0f, false)]
    [InlineData(3, 1f, true)]
    public void the_master_volume_and_the_flag_follow_the_saved_audio_setting(int? saved, float volume, bool flag)
    {
        var store = new MemoryPreferenceStore();
        if (saved != null) store.SetInt(AudioController.AudioKey, saved.Value);
        var (host, audio) = Sounds.start(store);
        // The host comes out of a tuple, which cannot be declared with using, so a second variable
        // takes over its disposal.
        using var _ = host;
        host.Step(0.5);
        Assert.Equal(volume, AudioOutput.MasterVolume);
        Assert.Equal(volume, audio.MasterVolume);
        Assert.Equal(flag, AudioController.audioFlag);
    }

    /// <summary>
    /// Both orientations are paired with both settings and the expected track changes with the
    /// setting alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "music_beach")]
    [InlineData(0, 1, "music_beach")]
    [InlineData(1, 0, "music_city")]
    [InlineData(1, 1, "music_city")]
    public void the_room_setting_chooses_the_music_from_the_first_frame(int setting, int orientation, string track)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(RoomController.SettingKey, setting);
        store.SetInt(RoomController.OrientationKey, orientation);
        var (host, audio) = Sounds.start(store);
        using var _ = host;
        host.Step(0.5);
        // Exactly one music clip may have started, so beginning with the other room's track and
        // then switching would fail even if the right one ended up playing.
        var music = Assert.Single(audio.Played, p => p.Clip.StartsWith("music_", StringComparison.Ordinal));
        Assert.Equal(track, music.Clip);
        Assert.False(music.OneShot);
        Assert.True(music.Source.Loop);
        Assert.True(music.Audible);
        Assert.True(AudioManager.currentMusicSource!.IsPlaying);
    }

    /// <summary>
    /// The beach source is kept from before the change because currentMusicSource moves on to
    /// another one. Both ends are then checked: the source no longer plays, and the backend was
    /// really told to stop it.
    /// </summary>
    [Fact]
    public void a_room_change_switches_the_music_once_and_stops_the_old_track()
    {
        var (host, audio) = Sounds.start();
        using var _ = host;
        host.Step(0.5);
        var beach = AudioManager.currentMusicSource!;
        RoomController.nextRoom();
        host.Step(4);
        var city = AudioManager.currentMusicSource!;
        Assert.Equal("music_city", city.Clip!.Name);
        Assert.False(beach.IsPlaying);
        Assert.Contains(beach, audio.Stopped);
        Assert.Single(audio.Played, p => p.Clip == "music_city");
    }

    /// <summary>
    /// Claim and Coin share the coin clip; the other sounds listed have one each.
    /// </summary>
    [Theory]
    [InlineData(GameSound.Merge, "merge")]
    [InlineData(GameSound.Drop, "drop")]
    [InlineData(GameSound.Uncover, "uncover")]
    [InlineData(GameSound.Claim, "coin")]
    [InlineData(GameSound.Coin, "coin")]
    [InlineData(GameSound.TaskComplete, "task_complete")]
    [InlineData(GameSound.LevelUp, "level_up")]
    [InlineData(GameSound.Error, "error")]
    [InlineData(GameSound.Gift, "gift")]
    public void every_moment_of_play_has_its_own_shipped_sound(GameSound sound, string clip)
    {
        using var host = HeadlessHost.Start();
        var audio = listen();
        GameSounds.play(sound);
        var played = Assert.Single(audio.Played);
        Assert.Equal(clip, played.Clip);
        // Effects go through the manager's one effect source, apart from the music.
        Assert.Same(AudioManager.instance!.EffectSource, played.Source);
    }

    /// <summary>
    /// No time is stepped after complete, so the fanfare has to start inside that call, and no
    /// second clip may start with it.
    /// </summary>
    [Fact]
    public void completing_a_task_plays_the_fanfare()
    {
        using var host = HeadlessHost.Start();
        var audio = listen();
        TasksController.instance!.tasks.First(t => t.active).complete(cheat: true);
        Assert.Equal("task_complete", Assert.Single(audio.Played).Clip);
    }

    /// <summary>
    /// The first string is also the key of both switches in the test below. A moment that neither
    /// switch names is treated as a tap on a source, so a new row of another kind needs its own
    /// cases.
    /// </summary>
    public static TheoryData<string, string> moments => new()
    {
        // what the player does, the clip heard
        { "merge", "merge" },
        { "merge into a web", "merge" },
        { "open a box beside a merge", "uncover" },
        { "tap a source", "drop" },
        { "tap a source with no energy", "error" },
        { "tap a source on a full board", "error" },
        { "claim a coin", "coin" },
    };

    [Theory]
    [MemberData(nameof(moments))]
    public void a_moment_of_play_makes_its_sound(string moment, string clip)
    {
        using var host = B.emptyBoard();
        // Plenty of energy keeps a lack of it from being the cause in the other rows; the
        // no-energy row sets it to zero later.
        Currency.energy!.value = 100;
        Chip? source = null;
        switch (moment)
        {
            case "merge":
            case "merge into a web":
            case "open a box beside a merge":
                B.put("Tool_2", 17);
                // The target chip lies in a web when trash is 1 and is free when it is 0; the box
                // beside it uses 2.
                B.put("Tool_2", 18, moment == "merge into a web" ? 1 : 0);
                if (moment == "open a box beside a merge") B.put("Tool_5", 19, trash: 2);
                break;
            case "claim a coin":
                B.put("Coin_3", 17);
                break;
            default:
                var item = B.item("Toolbox_1");
                item.hardDropChain.Clear();
                source = B.put("Toolbox_1", 17);
                break;
        }
        host.Step(1);
        // The first tap on a source merely selects it. Doing that here makes the recorded tap the
        // one that tries to drop.
        if (source != null) host.Tap(source.GameObject);
        if (moment == "tap a source with no energy") Currency.energy.value = 0;
        // Fills the cells still empty after the source was placed and selected, so the drop has
        // nowhere to go.
        if (moment == "tap a source on a full board")
            for (var c = 0; c < FieldController.instance!.cellsList.Count; c++)
                if (B.chipIn(c) == null) B.put("Tool_8", c);
        host.Step(0.2);

        // Listening starts after the selecting tap, whose own sound would otherwise be in the
        // record.
        var audio = listen();
        switch (moment)
        {
            case "claim a coin":
                // Two taps are needed: the first selects the coin and the second claims it.
                host.Tap(B.chipIn(17)!.GameObject);
                host.Tap(B.chipIn(17)!.GameObject);
                break;
            // Matches any moment that placed a source, whatever its name; the merges have none and
            // fall through to the drag.
            case var _ when source != null:
                host.Tap(source.GameObject);
                break;
            default:
                host.Drag(B.chipIn(17)!.GameObject, B.cell(18).GameObject);
                break;
        }
        host.Step(0.1);
        // Other clips may be heard too, such as the selection before a claim, so the expected one
        // has to be present but not alone.
        Assert.Contains(clip, audio.ClipsSince(0));
        Assert.All(audio.Played, p => Assert.True(p.Audible, p.ToString()));
    }

    [Fact]
    public void three_boxes_opened_by_one_merge_sound_once()
    {
        using var host = B.emptyBoard();
        B.put("Tool_2", 17);
        B.put("Tool_2", 18);
        // Cell 19 is next to 18, and 11 and 25 are seven before and after it, so one merge on 18
        // opens all three boxes.
        foreach (var c in new[] { 11, 19, 25 }) B.put("Tool_5", c, trash: 2);
        host.Step(1);
        var audio = listen();
        host.Drag(B.chipIn(17)!.GameObject, B.cell(18).GameObject);
        host.Step(0.1);
        // Other clips are filtered out first. The rest must be one merge followed by one uncover,
        // not three.
        Assert.Equal(new[] { "merge", "uncover" }, audio.ClipsSince(0).Where(c => c is "merge" or "uncover"));
    }

    [Fact]
    public void a_missing_and_a_broken_clip_are_each_told_once_by_name_and_the_game_plays_on()
    {
        var content = ContentCopy.make();
        try
        {
            File.Delete(Path.Combine(content, "Sounds", "merge.wav"));
            // Plain text has no RIFF header, so this file exists but cannot be decoded, unlike the
            // deleted one.
            File.WriteAllText(Path.Combine(content, "Sounds", "drop.wav"), "not a sound");
            var (host, audio, log) = Sounds.startLogged(content);
            using var _ = host;
            var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
            Assert.Single(warnings, w => w.Contains("Sounds/merge.wav", StringComparison.Ordinal) && w.Contains("missing", StringComparison.Ordinal));
            Assert.Single(warnings, w => w.Contains("Sounds/drop.wav", StringComparison.Ordinal) && w.Contains("RIFF", StringComparison.Ordinal));
            // Together with the two checks above, a total of two means no other sound file was
            // complained about.
            Assert.Equal(2, warnings.Count(w => w.Contains("Sounds/", StringComparison.Ordinal)));

            B.keepOnly();
            B.put("Tool_2", 17);
            B.put("Tool_2", 18);
            host.Step(1);
            // Marks where the record stands, so the check for a merge clip looks at the drag
            // alone.
            var since = audio.Played.Count;
            host.Drag(B.chipIn(17)!.GameObject, B.cell(18).GameObject);
            host.Step(0.5);
            // The merge itself must still happen without its sound: two Tool_2 become Tool_3 on
            // the target cell.
            Assert.Equal("Tool_3", B.layout()[18]);
            Assert.DoesNotContain("merge", audio.ClipsSince(since));
            Assert.Contains(audio.Played, p => p.Clip == "music_beach");
        }
        finally
        {
            // The host was declared inside the try block, so it is already disposed when the
            // folder is removed.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The first case is JSON cut off in the middle; null means the file is deleted.
    /// </summary>
    [Theory]
    [InlineData("{ \"controller\": { \"popupSound\": ")]
    [InlineData(null)]
    public void an_unreadable_or_missing_sound_list_leaves_the_game_silent_and_running(string? text)
    {
        var content = ContentCopy.make();
        try
        {
            var file = Path.Combine(content, "Sounds", "sounds.json");
            if (text == null) File.Delete(file);
            else File.WriteAllText(file, text);
            var (host, audio, log) = Sounds.startLogged(content);
            using var _ = host;
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Sounds/sounds.json", StringComparison.Ordinal));
            // Opening a window would normally be heard, so an empty record afterwards covers
            // effects as well as music.
            UIController.showPopup(UIController.TasksPopup);
            host.Step(1);
            Assert.Empty(audio.Played);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
