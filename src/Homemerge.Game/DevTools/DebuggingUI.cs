using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Economy;

namespace Homemerge.Game.DevTools;

/// <summary>
/// One row of the developer group panel: shows a player group and steps it. Its buttons reload
/// the game scene with the groups the rows show, or wipe the save and keep only those groups.
/// </summary>
public sealed class DebuggingUI : Component
{
    /// <summary>The values shown by all rows, by key; kept across reloads.</summary>
    public static OrderedDictionary<string, int> groups = new();

    /// <summary>Set when a reload is asked for; the next row that starts clears it.</summary>
    public static bool reload;

    public string titleForSave = "";
    public Text? titleText;
    public Text? valueText;
    public int minValue;
    public int maxValue = 1;
    public int value;

    static DebuggingUI() => ProcessState.Register(() =>
    {
        groups = new();
        reload = false;
    });

    protected override void OnStart()
    {
        if (reload) reload = false;
        value = Platform.Store.GetInt(titleForSave, -1);
        show();
        groups.TryAdd(titleForSave, value);
    }

    public void addingGroup()
    {
        value++;
        if (value > maxValue || value < minValue) value = minValue;
        show();
        groups[titleForSave] = value;
        SaveController.save(titleForSave, value);
    }

    public void reloadGame() => reloadWith(wipe: false);

    /// <summary>Empties the save but for the groups the rows show, then reloads.</summary>
    public void deleteReloadGame() => reloadWith(wipe: true);

    private static void reloadWith(bool wipe)
    {
        reload = true;
        DebugLog.Log("======== Reload ==========");
        // The wipe comes after the old scene is gone, so nothing of it is written into the empty save.
        GameApp.reloadMain(() =>
        {
            var store = Platform.Store;
            if (wipe) store.DeleteAll();
            foreach (var (key, shown) in groups)
            {
                SaveController.save(key, shown);
                DebugLog.Log("======== " + key + " ==========" + shown.ToString(CultureInfo.InvariantCulture));
                DebugLog.Log(store.GetInt(key, -1).ToString(CultureInfo.InvariantCulture));
            }
        });
    }

    private void show()
    {
        if (valueText != null) valueText.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
