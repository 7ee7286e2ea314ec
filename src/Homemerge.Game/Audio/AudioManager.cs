/*
 * Plays background music and one-shot effects from players and clips wired by the scene data.
 * PlayMusic picks a player from the menu or gameplay list, stops the one playing before and
 * remembers the new one in the static currentMusicSource, so at most one track it started goes on.
 * PlaySoundEffect maps an effect to a clip and plays it on the shared EffectSource. The "MUSIC"
 * setting only mutes the music players, apart from which track is chosen. OnCreate must run before
 * the static instance can be used; playRoomMusic does nothing without it.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Audio;

/// <summary>
/// Background music and one-shot effects, wired by the scene data. One instance lives for the
/// whole run, across scene loads.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>
    /// Only MenuMusic draws from the menu list; every other value draws from the gameplay list, and
    /// the city and beach values look there for their own clip first.
    /// </summary>
    public enum AmbientMusic
    {
        MenuMusic = 0,
        GameplayMusic = 1,
        GameMusicCity = 2,
        GameMusicBeach = 3,
    }

    /// <summary>
    /// clipOf decides what each value plays. A value added here without an arm there falls to its
    /// default and stays silent.
    /// </summary>
    public enum SoundEffects
    {
        Shoot = 0,
        Click = 1,
        Dialog = 2,
        Money = 3,
        Error = 4,
        RimColision = 5,
        BoardReward = 6,
        Winner = 7,
        Losser = 8,
        Timeout = 9,
        Firer = 10,
        X4score = 11,
        FallInNet = 12,
        Finding = 13,
        Finded = 14,
        CountTime = 15,
        Cheering = 16,
        FallInNetFire = 17,
        FallNetClear = 18,
        BonusMoney = 19,
    }

    public const string MusicIndexKey = "USER_GROUP_MUSIC";
    public const string MusicKey = "MUSIC";

    public static AudioManager? instance;

    /// <summary>The music player now playing, if any.</summary>
    public static AudioSource? currentMusicSource;

    /// <summary>
    /// Clears references to objects of the old run when the game's process state is reset for a
    /// reload, so that the next manager starts with no track playing.
    /// </summary>
    static AudioManager() => ProcessState.Register(() =>
    {
        instance = null;
        currentMusicSource = null;
    });

    /// <summary>
    /// A clip left null is allowed: PlaySoundEffect then plays nothing for its effect.
    /// </summary>
    public AudioClip? ShootSound;
    public AudioClip? ClickSound;
    public AudioClip? DialogSound;
    public AudioClip? MoneySound;
    public AudioClip? ErrorSound;
    public AudioClip? RimSound;
    public AudioClip? BoardRewardSound;
    public AudioClip? WinnerSound;
    public AudioClip? LosserSound;
    public AudioClip? TimeoutSound;
    public AudioClip? FirerSound;
    public AudioClip? X4Sound;
    public AudioClip? FallNetSound;
    public AudioClip? FallNetFireSound;
    public AudioClip? FallNetClearSound;
    public AudioClip? FindingSound;
    public AudioClip? FindedSound;
    public AudioClip? BonusMoneySound;
    public List<AudioClip> CountTimeSound = new();
    public List<AudioClip> CheeringSound = new();

    public AudioClip? MenuMusic;
    public AudioClip? GameMusicCity;
    public AudioClip? GameMusicBeach;

    public AudioSource? MusicSource;
    public AudioSource? EffectSource;
    /// <summary>
    /// The order of both lists matters, since the saved "USER_GROUP_MUSIC" number is an index into
    /// whichever list is asked for. Reordering them changes the track a player hears.
    /// </summary>
    public List<AudioSource> musicMenu = new();
    public List<AudioSource> musicGameplay = new();

    public AudioSource? coins;
    public AudioSource? gems;
    public AudioSource? cardGet;
    public AudioSource? bagLanding;
    public AudioSource? bagAvailable;
    public AudioSource? bagOpen;
    public AudioSource? itemPurchase;
    public AudioSource? itemEquip;
    public AudioSource? itemLevelUp;
    public AudioSource? panel;
    public AudioSource? popup;
    public AudioSource? counter;

    /// <summary>The effect clip names in field order, for the scene data.</summary>
    public static readonly string[] clipNames =
    {
        nameof(ShootSound), nameof(ClickSound), nameof(DialogSound), nameof(MoneySound),
        nameof(ErrorSound), nameof(RimSound), nameof(BoardRewardSound), nameof(WinnerSound),
        nameof(LosserSound), nameof(TimeoutSound), nameof(FirerSound), nameof(X4Sound),
        nameof(FallNetSound), nameof(FallNetFireSound), nameof(FallNetClearSound),
        nameof(FindingSound), nameof(FindedSound), nameof(BonusMoneySound),
        nameof(MenuMusic), nameof(GameMusicCity), nameof(GameMusicBeach),
    };

    /// <summary>The further players by field name, for the scene data.</summary>
    public static readonly string[] playerNames =
    {
        nameof(coins), nameof(gems), nameof(cardGet), nameof(bagLanding), nameof(bagAvailable),
        nameof(bagOpen), nameof(itemPurchase), nameof(itemEquip), nameof(itemLevelUp),
        nameof(panel), nameof(popup), nameof(counter),
    };

    // Its own draws, so that a sound never shifts the game's random sequence.
    private readonly SeededRandom random = new(7919);

    protected override void OnCreate()
    {
        // A scene loaded again brings another manager while the first still lives. The newcomer
        // removes its whole object and returns before touching the instance or the settings, so
        // the music goes on undisturbed.
        if (instance != null && instance != this && instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        // Only a root object is marked to survive scene loads; a manager placed under a parent
        // shares that parent's fate.
        if (GameObject.Transform.Parent == null) SceneManager.DontDestroyOnLoad(GameObject);
        applyMusicSetting();
        SoundLevels.apply();
    }

    protected override void OnDestroy()
    {
        // The duplicate destroyed in OnCreate also ends here, and must not wipe the live manager's
        // instance and current track.
        if (instance != this) return;
        instance = null;
        currentMusicSource = null;
    }

    public void Mute() => setMuted(true);

    public void Unmute() => setMuted(false);

    /// <summary>
    /// Reaches the music player, the effect player and the track now playing, not the rest of the
    /// lists. Nothing is saved, and the next applyMusicSetting sets the music players from "MUSIC"
    /// again.
    /// </summary>
    private void setMuted(bool muted)
    {
        if (MusicSource != null) MusicSource.Mute = muted;
        if (EffectSource != null) EffectSource.Mute = muted;
        if (currentMusicSource != null) currentMusicSource.Mute = muted;
    }

    /// <summary>"MUSIC" 0 mutes every music player; they keep their place and come back when it is 1.</summary>
    public void applyMusicSetting()
    {
        // A missing key reads as 1, so music is heard by default. EffectSource is left out: this
        // setting does not concern effects.
        var muted = Platform.Store.GetInt(MusicKey, 1) == 0;
        if (MusicSource != null) MusicSource.Mute = muted;
        foreach (var p in musicMenu) p.Mute = muted;
        foreach (var p in musicGameplay) p.Mute = muted;
    }

    /// <summary>
    /// Asking for the track already playing leaves it running instead of restarting it, so moving
    /// between two rooms with the same music causes no break. When no track is found, next is null:
    /// the previous one stops and silence follows.
    /// </summary>
    public void PlayMusic(AmbientMusic source)
    {
        var list = source == AmbientMusic.MenuMusic ? musicMenu : musicGameplay;
        var next = pickTrack(list, source);
        var previous = currentMusicSource;
        currentMusicSource = next;
        if (ReferenceEquals(next, previous)) return;
        previous?.Stop();
        next?.Play();
    }

    /// <summary>
    /// The list's player at "USER_GROUP_MUSIC", kept inside the list. A setting's own track
    /// (city, beach) is the list's player holding that clip, when there is one.
    /// </summary>
    private AudioSource? pickTrack(List<AudioSource> list, AmbientMusic source)
    {
        // This also guards the clamp below, which would throw for an empty list because its upper
        // bound would be -1.
        if (list.Count == 0) return null;
        var own = source switch
        {
            AmbientMusic.GameMusicCity => GameMusicCity,
            AmbientMusic.GameMusicBeach => GameMusicBeach,
            _ => null,
        };
        // The first player holding the very same clip object wins. With no clip wired, or none of
        // the players holding it, the choice falls through to the saved index.
        if (own != null)
            foreach (var p in list)
                if (ReferenceEquals(p.Clip, own)) return p;
        // With three tracks a saved 5 gives index 2 and a saved -1 gives 0, so a number from a
        // longer list still names a track.
        var index = Math.Clamp(Platform.Store.GetInt(MusicIndexKey, 0), 0, list.Count - 1);
        return list[index];
    }

    /// <summary>The music of a room scene's setting: the seaside rooms (1, 2) play the beach track, the city rooms (3, 4) the city one.</summary>
    public static void playRoomMusic(int sceneId) =>
        instance?.PlayMusic((sceneId - 1) / 2 == 0 ? AmbientMusic.GameMusicBeach : AmbientMusic.GameMusicCity);

    /// <summary>Starts the player after the delay: the player's own delayed start.</summary>
    public static void playSound(AudioSource? player, float delay) => player?.PlayDelayed(delay);

    public void PlaySoundEffect(SoundEffects effect)
    {
        var clip = clipOf(effect);
        if (clip == null) return;
        EffectSource?.PlayOneShot(clip);
    }

    /// <summary>The clip an effect plays; null for none.</summary>
    public AudioClip? clipOf(SoundEffects effect) => effect switch
    {
        SoundEffects.Shoot => ShootSound,
        SoundEffects.Click => ClickSound,
        SoundEffects.Dialog => DialogSound,
        SoundEffects.Money => MoneySound,
        SoundEffects.Error => ErrorSound,
        SoundEffects.RimColision => RimSound,
        SoundEffects.BoardReward => BoardRewardSound,
        SoundEffects.Winner => WinnerSound,
        SoundEffects.Losser => LosserSound,
        SoundEffects.Timeout => TimeoutSound,
        SoundEffects.Firer => FirerSound,
        SoundEffects.X4score => X4Sound,
        SoundEffects.FallInNet => FallNetSound,
        SoundEffects.Finding => FindingSound,
        SoundEffects.Finded => FindedSound,
        SoundEffects.CountTime => pick(CountTimeSound),
        SoundEffects.Cheering => pick(CheeringSound),
        SoundEffects.FallInNetFire => FallNetSound,
        SoundEffects.FallNetClear => FallNetClearSound,
        SoundEffects.BonusMoney => BonusMoneySound,
        _ => null,
    };

    /// <summary>
    /// Draws one clip at random for each call, so clipOf can return a different clip each time for
    /// the same effect. The upper bound is exclusive: three clips give 0 to 2.
    /// </summary>
    private AudioClip? pick(List<AudioClip> clips)
    {
        if (clips.Count == 0)
        {
            DebugLog.LogWarning("An effect with a list of clips has none; it stays silent.");
            return null;
        }
        return clips[random.Range(0, clips.Count)];
    }
}
