using System.Globalization;

namespace Homemerge.Game.Economy;

/// <summary>
/// The one text form of every saved date-time: UTC, to the second, culture-free
/// ("2024-03-05 14:07:09"). The reader also takes a bare date such as the "2021-01-01"
/// default, and the earliest representable date in that same form.
/// </summary>
public static class SavedDateTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] readFormats = { Format, "yyyy-MM-dd", "yyyy-MM-ddTHH:mm:ss" };

    public static string write(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Parses saved text; text that is not a date gives <paramref name="fallback"/>.</summary>
    public static DateTime read(string text, DateTime fallback)
    {
        return DateTime.TryParseExact(text.Trim(), readFormats, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var value)
            ? DateTime.SpecifyKind(value, DateTimeKind.Utc)
            : fallback;
    }

    /// <summary>The text under which the earliest representable date is saved.</summary>
    public static string minValueText => write(DateTime.MinValue);
}
