using System.Globalization;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>Asks once before a large gem spend; Yes runs the spend, No or closing spends nothing.</summary>
public sealed class ConfirmPopup : Component
{
    /// <summary>Spends of up to this many gems go through without a question.</summary>
    public const int GemsAskedAbove = 10;

    public Text? messageText;
    private Action? pending;

    public static string question(int gems) => "Spend " + gems.ToString(CultureInfo.InvariantCulture) + " gems?";

    /// <summary>The registered popup's confirmation, or null before the board is built.</summary>
    public static ConfirmPopup? find() =>
        UIController.popups.TryGetValue(UIController.ConfirmPopup, out var p) && p.IsAlive ? p.GameObject.GetComponent<ConfirmPopup>() : null;

    /// <summary>Runs <paramref name="spend"/> at once for a small price, else after a Yes.</summary>
    public static void spendGems(int gems, Action spend)
    {
        var confirm = find();
        if (gems <= GemsAskedAbove || confirm == null)
        {
            spend();
            return;
        }
        confirm.pending = spend;
        if (confirm.messageText != null) confirm.messageText.Value = question(gems);
        UIController.showPopup(UIController.ConfirmPopup);
    }

    public bool isAsking => pending != null && GameObject.ActiveSelf;

    public void yes()
    {
        // Taken first, so a second tap on Yes while the popup slides away spends nothing more.
        var spend = pending;
        pending = null;
        UIController.hidePopup(UIController.ConfirmPopup);
        spend?.Invoke();
    }

    public void no()
    {
        pending = null;
        UIController.hidePopup(UIController.ConfirmPopup);
    }

    protected override void OnDisable() => pending = null;
}
