/*
 * Passes each saved value straight to the platform store through the static save overloads, which
 * work without an instance. The component adds a toast when the frame loop reports a failed save,
 * and the wait counter behind canSave. The save methods do not consult canSave themselves; callers
 * have to ask. Static state is reset through ProcessState.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Economy;

/// <summary>
/// The write path of saved state: one key, one value, written at once. Also holds values back
/// for a restore decision (none are collected in this game) and counts a one-second hold-back
/// after each creation.
/// </summary>
public sealed class SaveController : Component
{
    /// <summary>
    /// Only switches the logging of saves on; values are written either way.
    /// </summary>
    public static bool synced;
    public static Dictionary<string, int> intPull = new();
    public static Dictionary<string, float> floatPull = new();
    public static Dictionary<string, string> stringPull = new();
    public static int waitTimer;

    public GameObject? restorePopup;
    public Engine.Ui.Text? text;
    /// <summary>
    /// These are regex patterns, matched anywhere in a key because they carry no anchors; plain
    /// names work as patterns of themselves.
    /// </summary>
    public List<string> stringKeys = new() { "RIVALS_LAST_UPDATE", @"RIVAL_\w*_SCORE", "userDataLocal", "DAILY_DEALS_IDS", "LAST_MATCHES", @"\w*Timer" };
    public List<string> floatKeys = new() { @"RIVAL_\w*_START_PERIOD", @"RIVAL_\w*_FREQUENCY_UPDATE", @"LEAGUE_\w*_DIFFICULTY" };
    public RoutineHandle? waitSaveRoutine;

    static SaveController() => ProcessState.Register(() =>
    {
        synced = false;
        intPull = new();
        floatPull = new();
        stringPull = new();
        waitTimer = 0;
    });

    /// <summary>
    /// One wait adds 1, so a single creation does not open this; dontRestore sets 11, the smallest
    /// value that passes.
    /// </summary>
    public static bool canSave => waitTimer > 10;

    public static void save(string key, int value)
    {
        Platform.Store.SetInt(key, value);
        if (synced) DebugLog.Log("save: " + key + " = " + value.ToString(CultureInfo.InvariantCulture));
    }

    public static void save(string key, float value)
    {
        Platform.Store.SetFloat(key, value);
        if (synced) DebugLog.Log("save: " + key + " = " + value.ToString(CultureInfo.InvariantCulture));
    }

    public static void save(string key, string value)
    {
        Platform.Store.SetString(key, value);
        // Strings are logged in fewer cases than numbers: the active scene must also have one of
        // these build indices, and no active scene means no log line.
        if (synced && SceneManager.ActiveScene?.BuildIndex is 1 or 2 or 3 or 10)
            DebugLog.Log("save: " + key + " = " + value);
    }

    /// <summary>Told when the save cannot take the game's changes (a full disk): they are kept and tried again.</summary>
    public const string NotSavedText = "Progress cannot be saved right now";

    protected override void OnCreate()
    {
        waitSaveRoutine = StartRoutine(waitSave());
        // SaveFailed is static, so the handler has to come off again in OnDestroy.
        Engine.Loop.FrameLoop.SaveFailed += tellNotSaved;
    }

    protected override void OnDestroy() => Engine.Loop.FrameLoop.SaveFailed -= tellNotSaved;

    private static void tellNotSaved(string reason) => Ui.Toast.fail(NotSavedText);

    private static IEnumerator<Wait> waitSave()
    {
        // The count goes up only after the full second, and waitTimer is static, so it adds up
        // over successive creations.
        yield return Wait.Seconds(1);
        waitTimer++;
    }

    public void dontRestore()
    {
        waitTimer = 11;
        // The held-back values are written but not removed from the pulls, so a second call would
        // write them again over newer ones.
        foreach (var pair in intPull) save(pair.Key, pair.Value);
        foreach (var pair in floatPull) save(pair.Key, pair.Value);
        foreach (var pair in stringPull) save(pair.Key, pair.Value);
        restorePopup?.SetActive(false);
    }

    public void testRegex()
    {
        string[] samples = { "RIVALS_LAST_UPDATE", "RIVAL_44_SCORE", "userDataLocal", "DAILY_DEALS_IDS", "LAST_MATCHES", "sdfsdTimer", "RIVAL_sddd_FREQUENCY_UPDATE" };
        foreach (var key in samples)
        {
            DebugLog.Log("s: " + key);
            // String patterns are tried first and a match ends the check, so "!vv" marks keys that
            // only a float pattern takes, such as RIVAL_sddd_FREQUENCY_UPDATE.
            if (stringKeys.Any(p => Regex.IsMatch(key, p)))
            {
                DebugLog.Log("!");
                continue;
            }
            if (floatKeys.Any(p => Regex.IsMatch(key, p))) DebugLog.Log("!vv");
        }
    }
}
