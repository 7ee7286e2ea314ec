using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Game.Audio;

namespace Homemerge.Game.Ui;

/// <summary>
/// The settings that fit the game to its player, kept in the save: effects and music volume,
/// interface size, reduce motion, high-contrast cues and the keys. Read once and leniently (a
/// value no settings screen could have written is brought back to a sane one, with a warning),
/// applied at start and on every change. The places they change read them here in one line.
/// </summary>
public static class PlayerSettings
{
    public const string EffectsVolumeKey = "EFFECTS_VOLUME";
    public const string MusicVolumeKey = "MUSIC_VOLUME";
    public const string UiScaleKey = "UI_SCALE";
    public const string ReduceMotionKey = "REDUCE_MOTION";
    public const string HighContrastKey = "HIGH_CONTRAST";
    public const string KeyBindingsKey = "KEY_BINDINGS";
    // The board's tap-to-move choice: -1 on for key and pad players only, 0 off, 1 on.
    public const string TapToMoveKey = Board.TapToMove.Key;

    /// <summary>The interface sizes offered, in per cent.</summary>
    public static readonly int[] UiScales = { 100, 125, 150 };

    /// <summary>A tap on a volume's - or + moves it by this much.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>With reduce motion on, popups come and go in this share of their usual time.</summary>
    public const float ReducedSlideShare = 0.35f;

    private static bool loaded;
    private static float effectsVolume_ = 1f;
    private static float musicVolume_ = 1f;
    private static int uiScale_ = 100;
    private static bool reduceMotion_;
    private static bool highContrast_;

    static PlayerSettings() => ProcessState.Register(() =>
    {
        loaded = false;
        changed = null;
    });

    /// <summary>Raised after any setting changed (the popup's views follow it).</summary>
    public static event Action? changed;

    public static float effectsVolume { get { load(); return effectsVolume_; } }

    public static float musicVolume { get { load(); return musicVolume_; } }

    /// <summary>100, 125 or 150.</summary>
    public static int uiScale { get { load(); return uiScale_; } }

    public static float uiScaleFactor => uiScale / 100f;

    public static bool reduceMotion { get { load(); return reduceMotion_; } }

    public static bool highContrast { get { load(); return highContrast_; } }

    /// <summary>-1 (automatic), 0 (off) or 1 (on), as the board keeps it.</summary>
    public static int tapToMove { get { load(); return Board.TapToMove.setting; } }

    /// <summary>How long a popup slides: shorter with reduce motion.</summary>
    public static float slideSeconds(float usual) => reduceMotion ? usual * ReducedSlideShare : usual;

    /// <summary>Reads the save again and applies everything: at the start of a scene.</summary>
    public static void applyAll()
    {
        loaded = false;
        load();
        SoundLevels.apply();
        applyKeys();
    }

    public static void setEffectsVolume(float value)
    {
        load();
        effectsVolume_ = volume(value);
        Platform.Store.SetFloat(EffectsVolumeKey, effectsVolume_);
        SoundLevels.apply();
        changed?.Invoke();
    }

    public static void setMusicVolume(float value)
    {
        load();
        musicVolume_ = volume(value);
        Platform.Store.SetFloat(MusicVolumeKey, musicVolume_);
        SoundLevels.apply();
        changed?.Invoke();
    }

    public static void setUiScale(int percent)
    {
        load();
        uiScale_ = nearestScale(percent);
        Platform.Store.SetInt(UiScaleKey, uiScale_);
        changed?.Invoke();
    }

    public static void setReduceMotion(bool on)
    {
        load();
        reduceMotion_ = on;
        Platform.Store.SetInt(ReduceMotionKey, on ? 1 : 0);
        changed?.Invoke();
    }

    public static void setHighContrast(bool on)
    {
        load();
        highContrast_ = on;
        Platform.Store.SetInt(HighContrastKey, on ? 1 : 0);
        changed?.Invoke();
    }

    public static void setTapToMove(int choice)
    {
        load();
        Board.TapToMove.setting = choice;
        changed?.Invoke();
    }

    /// <summary>Makes <paramref name="key"/> the one key of <paramref name="action"/> (taking it from any other) and keeps the whole set.</summary>
    public static void rebind(GameAction action, Key key)
    {
        Actions.Bindings.BindOnly(action, key);
        Platform.Store.SetString(KeyBindingsKey, Actions.Bindings.Serialize());
        changed?.Invoke();
    }

    /// <summary>Every key back to its default; the saved set goes.</summary>
    public static void resetKeys()
    {
        Actions.Bindings.Reset();
        Platform.Store.DeleteKey(KeyBindingsKey);
        changed?.Invoke();
    }

    private static void applyKeys()
    {
        var text = Platform.Store.GetString(KeyBindingsKey, "");
        if (!Actions.Bindings.Parse(text))
            DebugLog.LogWarning($"{KeyBindingsKey}: saved keys partly unreadable (\"{text}\"); those keep their defaults");
    }

    private static void load()
    {
        if (loaded) return;
        loaded = true;
        effectsVolume_ = readVolume(EffectsVolumeKey);
        musicVolume_ = readVolume(MusicVolumeKey);
        uiScale_ = readScale();
        reduceMotion_ = readSwitch(ReduceMotionKey);
        highContrast_ = readSwitch(HighContrastKey);
        warnOfTapToMove();
    }

    // The board reads the choice itself (anything else as automatic); the player is told once here.
    private static void warnOfTapToMove()
    {
        var store = Platform.Store;
        if (!store.HasKey(TapToMoveKey)) return;
        var saved = store.GetInt(TapToMoveKey, int.MinValue);
        if (saved is -1 or 0 or 1) return;
        warn(TapToMoveKey, saved == int.MinValue ? "not a number" : saved.ToString(CultureInfo.InvariantCulture), "-1");
    }

    private static float volume(float value) => float.IsNaN(value) ? 1f : MathF.Round(Math.Clamp(value, 0f, 1f), 3);

    private static float readVolume(string key)
    {
        var store = Platform.Store;
        if (!store.HasKey(key)) return 1f;
        // A value of another type reads as the sentinel.
        var saved = store.GetFloat(key, float.NegativeInfinity);
        if (float.IsNegativeInfinity(saved) && store.GetInt(key, int.MinValue) is var i && i != int.MinValue) saved = i;
        var sane = float.IsFinite(saved) ? volume(saved) : 1f;
        if (sane != saved) warn(key, float.IsNegativeInfinity(saved) ? "not a number" : saved.ToString(CultureInfo.InvariantCulture), sane.ToString(CultureInfo.InvariantCulture));
        return sane;
    }

    private static int readScale()
    {
        var store = Platform.Store;
        if (!store.HasKey(UiScaleKey)) return 100;
        var saved = store.GetInt(UiScaleKey, int.MinValue);
        var sane = saved == int.MinValue ? 100 : nearestScale(saved);
        if (sane != saved) warn(UiScaleKey, saved == int.MinValue ? "not a number" : saved.ToString(CultureInfo.InvariantCulture), sane.ToString(CultureInfo.InvariantCulture));
        return sane;
    }

    private static int nearestScale(int percent)
    {
        var best = UiScales[0];
        foreach (var s in UiScales)
            if (Math.Abs((long)s - percent) < Math.Abs((long)best - percent)) best = s;
        return best;
    }

    private static bool readSwitch(string key)
    {
        var store = Platform.Store;
        if (!store.HasKey(key)) return false;
        var saved = store.GetInt(key, int.MinValue);
        if (saved is 0 or 1) return saved == 1;
        warn(key, saved == int.MinValue ? "not a number" : saved.ToString(CultureInfo.InvariantCulture), "0");
        return false;
    }

    private static void warn(string key, string saved, string used) =>
        DebugLog.LogWarning($"{key}: saved value {saved} is out of range; {used} is used");
}
