using System.Globalization;
using System.Runtime.CompilerServices;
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
        if (left == 0) return recharging(item.desc, clock(chip.rechargeSecondsLeft));
        var cost = item.isEnergySpending ? "1 energy a tap" : "Free to open";
        var total = item.dropsCount * item.iterations;
        var end = item.removeAfterDroppingAllItems ? ", then it is gone." : ".";
        var texts = sourceTexts.GetValue(item, _ => new SourceTexts());
        if (!ReferenceEquals(texts.desc, item.desc) || !ReferenceEquals(texts.cost, cost) || texts.total != total || !ReferenceEquals(texts.end, end))
            texts.reset(item.desc, cost, total, end);
        if (left < 0 || left >= texts.byLeft.Length) return charges(item.desc, cost, left, total, end);
        return texts.byLeft[left] ??= charges(item.desc, cost, left, total, end);
    }

    private static string charges(string desc, string cost, int left, int total, string end) =>
        string.Create(CultureInfo.InvariantCulture, $"{desc} {cost}, {left} of {total} left{end}");

    /// <summary>A source's charge lines by drops left, made the first time each is shown.</summary>
    private sealed class SourceTexts
    {
        // What every line of the source is made of; a change of any makes them anew.
        public string? desc;
        public string? cost;
        public int total;
        public string? end;
        public string?[] byLeft = Array.Empty<string?>();

        public void reset(string desc, string cost, int total, string end)
        {
            this.desc = desc;
            this.cost = cost;
            this.total = total;
            this.end = end;
            // A charge beyond any authored size is made each time rather than kept.
            byLeft = new string?[Math.Clamp(total + 1, 0, 1000)];
        }
    }

    private static readonly ConditionalWeakTable<Item, SourceTexts> sourceTexts = new();

    /// <summary>The last recharging line: the selected source shows it again until its clock moves on.</summary>
    private sealed record RechargingText(string desc, string clock, string text);

    private static RechargingText? lastRecharging;

    private static string recharging(string desc, string clockText)
    {
        var last = lastRecharging;
        if (last != null && ReferenceEquals(last.desc, desc) && last.clock == clockText) return last.text;
        last = new RechargingText(desc, clockText, desc + " Recharging, full in " + clockText + ".");
        lastRecharging = last;
        return last.text;
    }

    // Every recharging chip shows its time once a second.
    private static readonly SecondTexts clockTexts = new(format);

    /// <summary>"0:42", "12:05", "1:02:03": whole seconds, rounded up so that 0:00 is never shown while waiting.</summary>
    public static string clock(double seconds) => clockTexts.of(Math.Max(0, (int)Math.Ceiling(seconds)));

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
