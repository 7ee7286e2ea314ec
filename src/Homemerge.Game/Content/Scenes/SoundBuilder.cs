/*
 * Turns the sound data loaded by SoundLibrary into components and assignments. build puts one
 * AudioSource per controller player on the object it is given, has buildManager create and fill a
 * separate AudioManager object, then refills the static GameSounds table. Names in the data that
 * match nothing in the code go to library.unknown and are not assigned.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Scene;
using Homemerge.Game.Audio;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The sound players from Content/Sounds/sounds.json: the game's players on the controllers'
/// object, the music and effects player on its own object that outlives scene loads, and the
/// effect each moment of play makes.
/// </summary>
public static class SoundBuilder
{
    public static AudioController build(GameObject controllers)
    {
        var library = SoundLibrary.load(ContentLibrary.current.root);
        var data = library.data;
        var silent = library.clip(data.silent);

        var controller = controllers.AddComponent<AudioController>();
        foreach (var name in data.controller.Keys)
            if (Array.IndexOf(AudioController.playerNames, name) < 0) library.unknown("player", name);
        // Goes by the code's list, not the data's, so a player with no entry still gets a source:
        // the silent clip, no loop, volume 1.
        foreach (var name in AudioController.playerNames)
        {
            var player = data.controller.TryGetValue(name, out var p)
                ? source(controllers, p, library)
                : source(controllers, null, library, silent);
            controller.setPlayer(name, player);
        }

        buildManager(data.manager, library);

        // The table is static, so assignments from an earlier build would otherwise remain.
        GameSounds.clear();
        foreach (var (moment, effect) in data.events)
        {
            // TryParse also accepts numbers, so "999" would parse; IsDefined turns away values the
            // enum does not have.
            if (!Enum.TryParse<GameSound>(moment, out var sound) || !Enum.IsDefined(sound)) library.unknown("moment of play", moment);
            else if (!Enum.TryParse<AudioManager.SoundEffects>(effect, out var e) || !Enum.IsDefined(e)) library.unknown("effect", effect);
            else GameSounds.assign(sound, e);
        }
        return controller;
    }

    private static void buildManager(SoundManagerData m, SoundLibrary library)
    {
        var root = new GameObject("AudioManager");
        var manager = root.AddComponent<AudioManager>();
        foreach (var (slot, file) in m.clips)
        {
            // Slots are matched to public fields by exact, case-sensitive name, so renaming an
            // AudioManager field breaks its entry. The type check keeps SetValue from throwing on
            // a field of another type.
            var field = typeof(AudioManager).GetField(slot);
            if (field == null || field.FieldType != typeof(AudioClip)) library.unknown("clip slot", slot);
            else field.SetValue(manager, library.clip(file));
        }
        manager.CountTimeSound = clips(m.CountTimeSound, library);
        manager.CheeringSound = clips(m.CheeringSound, library);
        manager.MusicSource = source(root, m.MusicSource, library);
        manager.EffectSource = source(root, m.EffectSource, library);
        manager.musicMenu = m.musicMenu.Select(p => source(root, p, library)).ToList();
        manager.musicGameplay = m.musicGameplay.Select(p => source(root, p, library)).ToList();
        foreach (var (name, p) in m.players)
        {
            // Only names in playerNames are looked up, which keeps the data from reaching other
            // public fields. The field's type is not checked here, so that list must name
            // AudioSource fields only.
            var field = Array.IndexOf(AudioManager.playerNames, name) < 0 ? null : typeof(AudioManager).GetField(name);
            if (field == null) library.unknown("player", name);
            else field.SetValue(manager, source(root, p, library));
        }
    }

    /// <summary>
    /// Files that give no clip are dropped, so the list can be shorter than the data and later
    /// clips move up.
    /// </summary>
    private static List<AudioClip> clips(List<string> files, SoundLibrary library) =>
        files.Select(library.clip).OfType<AudioClip>().ToList();

    /// <summary>
    /// The fallback is used only when data is null; an entry whose clip is not found does not get
    /// it.
    /// </summary>
    private static AudioSource source(GameObject owner, Content.SoundPlayerData? data, SoundLibrary library, AudioClip? fallback = null)
    {
        var s = owner.AddComponent<AudioSource>();
        s.Clip = data != null ? library.clip(data.clip) : fallback;
        s.Loop = data?.loop ?? false;
        s.Volume = data?.volume ?? 1f;
        return s;
    }
}
