using System.Globalization;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Economy;

/// <summary>
/// How a counter draws a balance and counts from one balance to the next. The board's counters
/// and the room screen's copies of them draw through this, so the two never show a balance
/// differently.
/// </summary>
public static class CounterFace
{
    public const int CountSteps = 14;
    public const double StepSeconds = 0.03;
    public const double CountSeconds = 0.4;

    public static void showNumber(Text? text, int amount)
    {
        if (text != null) text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Experience as progress within the current level: "done/needed", the bar, the level and the glow of a ready level.</summary>
    public static void showExp(int amount, Text? valueText, Slider? bar, Text? levelText, GameObject? shine)
    {
        var lvl = LevelController.level;
        var low = LevelController.expSumToLevel(lvl);
        var high = LevelController.expSumToLevel(lvl + 1);
        // Less experience than the level's own threshold only comes from a damaged save: the bar shows none.
        var progress = Math.Max(0, amount - low);
        if (bar != null)
        {
            bar.MaxValue = high - low;
            bar.Value = progress;
        }
        if (valueText != null) valueText.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + (high - low).ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = lvl.ToString(CultureInfo.InvariantCulture);
        shine?.SetActive(amount >= high);
    }

    /// <summary>
    /// The count from one balance to the next: a change of one shows on the next frame, a larger
    /// one climbs in <see cref="CountSteps"/> beats over <see cref="CountSeconds"/>, each beat
    /// popping the number; <paramref name="settle"/> then draws the balance as it is by then.
    /// </summary>
    public static IEnumerator<Wait> count(int previous, int current, Text? popped, Action<int> step, Action settle)
    {
        if (current - previous is 1 or -1)
        {
            yield return Wait.NextFrame;
            settle();
            yield break;
        }
        var delta = (current - previous) / (float)CountSteps;
        float shown = previous;
        var elapsed = 0.0;
        do
        {
            shown += delta;
            step((int)shown);
            if (popped != null) TextPop.play(popped, (float)StepSeconds);
            yield return Wait.Seconds(StepSeconds);
            elapsed += StepSeconds;
        }
        while (elapsed < CountSeconds - 1e-9);
        settle();
    }
}
