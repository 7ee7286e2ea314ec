using System.Globalization;
using Homemerge.Game.Board;

namespace Homemerge.Game.Ui;

/// <summary>
/// The panel's help line: what the selected chip is for, from its authored text. A source adds
/// what a tap costs and how many drops it holds, or when it is full again.
/// </summary>
public static class ItemHelpText
{
    public static string forChip(Chip chip)
    {
        var item = chip.item;
        if (!item.isSource) return item.desc;
        var left = chip.chargesLeft;
        if (left == 0) return item.desc + " Recharging, full in " + clock(chip.rechargeSecondsLeft) + ".";
        var cost = item.isEnergySpending ? "1 energy a tap" : "Free to open";
        var of = (item.dropsCount * item.iterations).ToString(CultureInfo.InvariantCulture);
        var end = item.removeAfterDroppingAllItems ? ", then it is gone." : ".";
        return item.desc + " " + cost + ", " + left.ToString(CultureInfo.InvariantCulture) + " of " + of + " left" + end;
    }

    // Every recharging chip shows its time once a second: the texts of the first hour are made once.
    private static readonly string?[] clockTexts = new string?[3600];

    /// <summary>"0:42", "12:05", "1:02:03": whole seconds, rounded up so that 0:00 is never shown while waiting.</summary>
    public static string clock(double seconds)
    {
        var total = Math.Max(0, (int)Math.Ceiling(seconds));
        if (total < clockTexts.Length) return clockTexts[total] ??= format(total);
        return format(total);
    }

    private static string format(int total)
    {
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }
}
