using Homemerge.Engine.Core;

namespace Homemerge.Game.Audio;

/// <summary>Plays the effect the scene data assigns to a moment of play, e.g. <c>GameSounds.play(GameSound.Merge)</c>.</summary>
public static class GameSounds
{
    private static readonly Dictionary<GameSound, AudioManager.SoundEffects> effects = new();
    private static readonly Dictionary<GameSound, long> lastFrame = new();
    private static long anyFrame = -1;

    static GameSounds() => ProcessState.Register(() =>
    {
        effects.Clear();
        lastFrame.Clear();
        anyFrame = -1;
    });

    /// <summary>Which effect a moment plays; a moment left out is silent.</summary>
    public static void assign(GameSound sound, AudioManager.SoundEffects effect) => effects[sound] = effect;

    public static void clear() => effects.Clear();

    /// <summary>
    /// Plays the moment's effect; a moment met several times in one frame (three boxes opening)
    /// sounds once, and the selection's tick gives way to any other moment of the same frame.
    /// </summary>
    public static void play(GameSound sound)
    {
        if (!effects.TryGetValue(sound, out var effect)) return;
        var frame = EngineTime.FrameCount;
        if (lastFrame.TryGetValue(sound, out var last) && last == frame) return;
        if (sound == GameSound.Select && anyFrame == frame) return;
        lastFrame[sound] = frame;
        anyFrame = frame;
        AudioManager.instance?.PlaySoundEffect(effect);
    }
}
