using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.DevTools;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The developer panel (key G in a developer run): one row per player group with its value and
/// a step button, the accounts with the key that changes them, and the Reload and Wipe + Reload
/// buttons. Above the popups.
/// </summary>
public static class DebugPanelBuilder
{
    public const string Name = "DebugPanel";
    public const int SortingOrder = 90;

    /// <summary>The rows: the group's key, its lowest and its highest value.</summary>
    public static readonly IReadOnlyList<(string key, int min, int max)> rows =
    [
        (PlayerGroups.SettingKey, 0, 1),
        (PlayerGroups.OrientationKey, 0, 1),
        (PlayerGroups.SofaColorKey, 0, 3),
    ];

    public const string AccountsName = "Accounts";
    public const string AccountsKeyText = "Key C: +10 account coins; on the board also +10 on each counter";

    private const float RowHeight = 120;
    private const float PanelHeight = 1060;

    public static DebugPanel build(Transform canvas)
    {
        // The holder stays active to read the key; it has no graphic, so it takes no taps.
        var holder = stretched(Name, canvas);
        var layer = holder.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SortingOrder;
        var toggle = holder.AddComponent<DebugPanel>();

        var panel = placed("Panel", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(820, PanelHeight), Vector2.Zero);
        image(panel, Sprite.Rounded(0.08f), Theme.Cream, raycast: true);
        image(stretched("Edge", panel.Transform), Sprite.Outline(0.08f, 6f), Theme.PillEdge);
        text(placed("TitleText", panel.Transform, new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(0, -70)), "Player groups", 52, Theme.Ink);
        PopupFrameBuilder.labelledButton("CloseButton", panel.Transform, new Vector2(1f, 1f), new Vector2(88, 88), new Vector2(-60, -60),
            Theme.Close, Theme.Close, "X", 44, toggle.close);

        DebuggingUI? first = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = buildRow(panel.Transform, rows[i], -180 - i * RowHeight);
            first ??= row;
        }
        buildAccounts(panel.Transform, -180 - rows.Count * RowHeight);
        PopupFrameBuilder.labelledButton("ReloadButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(600, 96), new Vector2(0, 220),
            Theme.Buy, Theme.BuyEdge, "Reload", 46, () => first!.reloadGame());
        PopupFrameBuilder.labelledButton("WipeReloadButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(600, 96), new Vector2(0, 100),
            Theme.Close, Theme.LevelBadge, "Wipe + Reload", 46, () => first!.deleteReloadGame());

        panel.SetActive(false);
        toggle.panel = panel;
        return toggle;
    }

    /// <summary>
    /// The accounts, kept apart from the board's money: nothing in play earns or spends them, so
    /// they are shown here, under their own names and pictures, beside the key that moves them.
    /// </summary>
    private static void buildAccounts(Transform panel, float top)
    {
        text(placed("AccountsText", panel, new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, top - 10)), AccountsName, 44, Theme.Ink);
        WalletBuilder.build(AccountsName, panel, new Vector2(0.5f, 1f), new Vector2(0, top - 100));
        text(placed("AccountsKeyText", panel, new Vector2(0.5f, 1f), new Vector2(720, 44), new Vector2(0, top - 210)), AccountsKeyText, 30, Theme.Ink);
    }

    private static DebuggingUI buildRow(Transform panel, (string key, int min, int max) group, float y)
    {
        var row = placed(group.key, panel, new Vector2(0.5f, 1f), new Vector2(720, RowHeight - 16), new Vector2(0, y));
        image(row, Sprite.Rounded(0.4f), Theme.CellDark);
        var range = group.min.ToString(CultureInfo.InvariantCulture) + ".." + group.max.ToString(CultureInfo.InvariantCulture);
        var title = text(placed("TitleText", row.Transform, new Vector2(0f, 0.5f), new Vector2(480, 80), new Vector2(260, 0)),
            group.key + " " + range, 36, Theme.Ink, TextAlign.Left);
        var value = text(placed("ValueText", row.Transform, new Vector2(1f, 0.5f), new Vector2(90, 80), new Vector2(-170, 0)), "", 48, Theme.Ink);
        var ui = row.AddComponent<DebuggingUI>();
        ui.titleForSave = group.key;
        ui.titleText = title;
        ui.valueText = value;
        ui.minValue = group.min;
        ui.maxValue = group.max;
        PopupFrameBuilder.labelledButton("StepButton", row.Transform, new Vector2(1f, 0.5f), new Vector2(90, 80), new Vector2(-60, 0),
            Theme.SpeedUp, Theme.SpeedUpEdge, "+", 48, ui.addingGroup);
        return ui;
    }
}
