using System.Globalization;
using System.Text;

namespace Homemerge.Engine.Analytics;

/// <summary>One recorded app event: when (UTC), its name, the optional value to sum and its parameters.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, float? Value, EventParameters Parameters)
{
    /// <summary>
    /// One line for a console: time, name, the value when there is one, then key=value pairs;
    /// a text with spaces, quotes or "=" is quoted.
    /// </summary>
    public string ToLine()
    {
        var line = new StringBuilder();
        line.Append(Time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append("Z  ").Append(Name);
        if (Value is float v) line.Append("  value=").Append(v.ToString(CultureInfo.InvariantCulture));
        if (Parameters.Count > 0) line.Append(' ');
        foreach (var (key, value) in Parameters)
        {
            line.Append(' ').Append(key).Append('=');
            switch (value)
            {
                case null:
                    break;
                case int i:
                    line.Append(i.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                    line.Append(NeedsQuotes(text) ? "\"" + text.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"" : text);
                    break;
            }
        }
        return line.ToString();
    }

    private static bool NeedsQuotes(string text) => text.Length == 0 || text.Any(c => char.IsWhiteSpace(c) || c is '"' or '=');
}
