using System.Globalization;
using System.Text.RegularExpressions;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The game's "layout NAME x0,y0 x1,y1" and "layout NAME hidden" lines, kept by name: where each
/// named object shows now, in canvas pixels from the top left.
/// </summary>
public sealed partial class GameLayout
{
    private readonly Dictionary<string, (int X0, int Y0, int X1, int Y1)?> shown = new();
    // Told by a run that has ended: nothing more will come, so a wait returns at once.
    private bool ended;

    [GeneratedRegex(@"^layout (.+?) (?:hidden|(\d+),(\d+) (\d+),(\d+))$")]
    private static partial Regex LayoutLine();

    public void Tell(string line)
    {
        var m = LayoutLine().Match(line);
        if (!m.Success) throw new FormatException("not a layout line: " + line);
        int n(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        lock (shown)
        {
            shown[m.Groups[1].Value] = m.Groups[2].Success ? (n(2), n(3), n(4), n(5)) : null;
            Monitor.PulseAll(shown);
        }
    }

    /// <summary>Where the object shows as last told, or null when it was told hidden or not at all; waits for nothing.</summary>
    public (int X0, int Y0, int X1, int Y1)? Now(string name)
    {
        lock (shown) return shown.TryGetValue(name, out var rect) ? rect : null;
    }

    /// <summary>The object's rectangle once it shows, or null when it does not within the limit.</summary>
    public (int X0, int Y0, int X1, int Y1)? WaitFor(string name, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (shown)
        {
            while (true)
            {
                if (shown.TryGetValue(name, out var rect) && rect != null) return rect;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || ended) return null;
                Monitor.Wait(shown, left);
            }
        }
    }

    /// <summary>What a finished run's output told of the layout, as it stood at the end.</summary>
    public static GameLayout From(string output)
    {
        var layout = new GameLayout();
        foreach (var line in output.Split('\n'))
            if (line.TrimEnd('\r') is var l && l.StartsWith("layout ", StringComparison.Ordinal)) layout.Tell(l);
        layout.ended = true;
        return layout;
    }

    /// <summary>A board cell's rectangle ("cell 0" is the top left, row by row), waiting for the board to show.</summary>
    public (int X0, int Y0, int X1, int Y1) Cell(int cell) =>
        WaitFor("cell " + cell, TimeSpan.FromSeconds(30)) ?? throw new TimeoutException($"the game did not tell where cell {cell} is");

    public (int X, int Y) CellCentre(int cell) => Centre(Cell(cell));

    /// <summary>How many board cells the game has told of so far.</summary>
    public int CellCount
    {
        get
        {
            lock (shown) return shown.Count(e => e.Key.StartsWith("cell ", StringComparison.Ordinal) && e.Value != null);
        }
    }

    public static (int X, int Y) Centre((int X0, int Y0, int X1, int Y1) r) => ((r.X0 + r.X1) / 2, (r.Y0 + r.Y1) / 2);
}
