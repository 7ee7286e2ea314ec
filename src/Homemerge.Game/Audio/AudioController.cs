/*
 * Holds one audio player per named sound and turns the saved "AUDIO" setting into the master
 * volume. The scene data hands players over by field name through setPlayer, which finds the field
 * by reflection. OnCreate fills the fields still empty, then publishes the component as the static
 * instance and applies the setting. Callers reach the players through that instance, which is null
 * before OnCreate and again after OnDestroy, so they test it but not the single players.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Audio;

/// <summary>
/// The game's sound players and the master volume. Other code plays the players directly,
/// e.g. <c>AudioController.instance?.coinSound.Stop(); ...Play();</c>.
/// </summary>
public sealed class AudioController : Component
{
    public const string AudioKey = "AUDIO";

    public static AudioController? instance;

    /// <summary>Whether the player wants sound ("AUDIO" != 0).</summary>
    public static bool audioFlag = true;

    /// <summary>
    /// A reload of the main scene resets the process state after destroying the old objects;
    /// without this the static fields would carry the old run's controller and flag into the new
    /// one.
    /// </summary>
    static AudioController() => ProcessState.Register(() =>
    {
        instance = null;
        audioFlag = true;
    });

    /// <summary>
    /// Null only until OnCreate has run. Each field must stay public, because the reflection lookup
    /// by name finds public fields only, and a new one also needs its entry in playerNames to be
    /// wired or filled.
    /// </summary>
    public AudioSource menuMusic = null!;
    public AudioSource gameplayMusic = null!;
    public AudioSource buttonSound = null!;
    public AudioSource popupSound = null!;
    public AudioSource skillEnableSound = null!;
    public AudioSource skillSelectSound = null!;
    public AudioSource levelUpAdventureSound = null!;
    public AudioSource coinSound = null!;
    public AudioSource coinsSound = null!;
    public AudioSource gemSound = null!;
    public AudioSource expSound = null!;
    public AudioSource talentShineSound = null!;
    public AudioSource talentSelectSound = null!;
    public AudioSource boxGetCardSound = null!;
    public AudioSource counterSound = null!;
    public AudioSource switchSound = null!;
    public AudioSource purchaseSound = null!;
    public AudioSource step1Sound = null!;
    public AudioSource step2Sound = null!;
    public AudioSource step3Sound = null!;
    public AudioSource playerLandSound = null!;
    public AudioSource shotSound = null!;
    public AudioSource shotPlayerSound = null!;
    public AudioSource shotPlasmaSound = null!;
    public AudioSource flameSound = null!;
    public AudioSource hitSound = null!;
    public AudioSource dieSound = null!;
    public AudioSource boxesExplosionSound = null!;
    public AudioSource rocketMoveSound = null!;
    public AudioSource explosionSound = null!;
    public AudioSource aoeAimSound = null!;
    public AudioSource warningSound = null!;
    public AudioSource landedSound = null!;
    public AudioSource fireworkSound = null!;

    /// <summary>The players by field name, in declaration order, for the scene data.</summary>
    public static readonly string[] playerNames =
    {
        nameof(menuMusic), nameof(gameplayMusic), nameof(buttonSound), nameof(popupSound),
        nameof(skillEnableSound), nameof(skillSelectSound), nameof(levelUpAdventureSound),
        nameof(coinSound), nameof(coinsSound), nameof(gemSound), nameof(expSound),
        nameof(talentShineSound), nameof(talentSelectSound), nameof(boxGetCardSound),
        nameof(counterSound), nameof(switchSound), nameof(purchaseSound), nameof(step1Sound),
        nameof(step2Sound), nameof(step3Sound), nameof(playerLandSound), nameof(shotSound),
        nameof(shotPlayerSound), nameof(shotPlasmaSound), nameof(flameSound), nameof(hitSound),
        nameof(dieSound), nameof(boxesExplosionSound), nameof(rocketMoveSound),
        nameof(explosionSound), nameof(aoeAimSound), nameof(warningSound), nameof(landedSound),
        nameof(fireworkSound),
    };

    /// <summary>
    /// Index i here is the field of playerNames[i]. Static initializers run in textual order, so
    /// this must stay below playerNames, which would otherwise still be null.
    /// </summary>
    private static readonly System.Reflection.FieldInfo[] playerFields =
        playerNames.Select(n => typeof(AudioController).GetField(n)!).ToArray();

    /// <summary>Sets the player of that field name (the scene data's wiring).</summary>
    public void setPlayer(string name, AudioSource player)
    {
        // The index found in the names serves the field array too. A name outside the list throws
        // at wiring time instead of leaving a sound silently missing.
        var i = Array.IndexOf(playerNames, name);
        if (i < 0) throw new ArgumentException("no sound player " + name, nameof(name));
        playerFields[i].SetValue(this, player);
    }

    protected override void OnCreate()
    {
        // Players the scene did not give get a silent one of their own, so callers need no checks.
        foreach (var f in playerFields)
            if (f.GetValue(this) == null) f.SetValue(this, GameObject.AddComponent<AudioSource>());
        // A second controller keeps its filled players but leaves the live instance, the listening
        // and the volume alone. A dead instance is replaced.
        if (instance != null && instance != this && instance.IsAlive) return;
        instance = this;
        UiSounds.listen();
        applyAudioSetting();
        SoundLevels.apply();
    }

    protected override void OnDestroy()
    {
        // A controller that never became the instance must not clear the one in use.
        if (instance == this) instance = null;
    }

    /// <summary>Reads "AUDIO": the flag and the master volume (full or silent) follow it.</summary>
    public static void applyAudioSetting()
    {
        // A save without the key counts as 1, so sound is on by default.
        audioFlag = Platform.Store.GetInt(AudioKey, 1) != 0;
        AudioOutput.MasterVolume = audioFlag ? 1f : 0f;
    }

    /// <summary>The player starts after the delay, in real seconds.</summary>
    public void playDelayed(AudioSource player, float delay) => StartRoutine(delayed(player, delay));

    private static IEnumerator<Wait> delayed(AudioSource player, float delay)
    {
        yield return Wait.Seconds(delay);
        player.Play();
    }
}
