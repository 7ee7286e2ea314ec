using Homemerge.Engine.Assets;
using Homemerge.Engine.Audio;
using Homemerge.Engine.Diagnostics;
using Homemerge.Game.Content;

namespace Homemerge.Game.Audio;

/// <summary>
/// The sound wiring and its clips, read from Content/Sounds. Sound is never worth stopping the
/// game for: a missing or unreadable file is told in one warning line naming it, and whatever
/// used it stays silent.
/// </summary>
public sealed class SoundLibrary
{
    public const string Folder = "Sounds";
    public const string File = Folder + "/sounds.json";

    private readonly string root;
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    private SoundLibrary(string root, SoundsFile data)
    {
        this.root = root;
        this.data = data;
    }

    public readonly SoundsFile data;

    public static SoundLibrary load(string root)
    {
        SoundsFile data;
        string? problem = null;
        try
        {
            data = JsonContent.ReadFile(root, File, ContentJson.Files.SoundsFile);
        }
        catch (ContentFileException e)
        {
            data = new SoundsFile();
            problem = e.Message + "; the game plays no sound";
        }
        var library = new SoundLibrary(root, data);
        if (problem != null) warn(problem);
        library.loadAll();
        return library;
    }

    /// <summary>The clip of that file under Content/Sounds, decoded once; null (silent) when it cannot be had.</summary>
    public AudioClip? clip(string? file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        if (clips.TryGetValue(file, out var known)) return known;
        var relative = Folder + "/" + file;
        AudioClip? clip = null;
        try
        {
            var bytes = System.IO.File.ReadAllBytes(Path.Combine(root, Folder, file));
            clip = WavCodec.Decode(Path.GetFileNameWithoutExtension(file), bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            warn($"{relative}: the sound file is missing; that sound stays silent");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{relative}: cannot be read ({e.Message}); that sound stays silent");
        }
        catch (InvalidDataException e)
        {
            warn($"{relative}: {e.Message}; that sound stays silent");
        }
        clips[file] = clip;
        return clip;
    }

    /// <summary>A name the file uses that means nothing here: told, then left out.</summary>
    public void unknown(string what, string name) => warn($"{File}: {what} '{name}' is unknown; it is left out");

    private static void warn(string message) => DebugLog.LogWarning(message);

    // Every file up front, so that each bad one is told at start.
    private void loadAll()
    {
        clip(data.silent);
        foreach (var p in data.controller.Values) clip(p.clip);
        var m = data.manager;
        foreach (var f in m.clips.Values) clip(f);
        foreach (var f in m.CountTimeSound) clip(f);
        foreach (var f in m.CheeringSound) clip(f);
        clip(m.MusicSource?.clip);
        clip(m.EffectSource?.clip);
        foreach (var p in m.musicMenu) clip(p.clip);
        foreach (var p in m.musicGameplay) clip(p.clip);
        foreach (var p in m.players.Values) clip(p.clip);
    }
}
