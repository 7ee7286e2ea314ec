using System.Diagnostics;

namespace Homemerge.Desktop.Tests;

/// <summary>Starts the real game program (built next to the tests) and waits for it.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    // Standard output line by line, for a program started with its lines followed.
    private readonly System.Collections.Concurrent.BlockingCollection<string>? lines;
    private readonly Thread? reader;
    private readonly GameLayout layout = new();

    private GameProcess(Process process, bool followLines)
    {
        this.process = process;
        if (!followLines) return;
        lines = new System.Collections.Concurrent.BlockingCollection<string>();
        reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("layout ", StringComparison.Ordinal)) layout.Tell(line);
                lines.Add(line);
            }
            lines.CompleteAdding();
        }) { IsBackground = true };
        reader.Start();
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Homemerge.dll");

    public static GameProcess Start(params string[] args) => StartWith(new Dictionary<string, string?>(), args);

    /// <summary>Starts the program with environment variables set (a null value removes one).</summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Launch(environment, tutorial: false, args);

    /// <summary>
    /// Starts the program as a new player meets it, with the tutorial (other tests start past
    /// it), printing each tutorial step it shows; <see cref="NextLine"/> reads them.
    /// </summary>
    public static GameProcess StartWithTutorial(params string[] args) =>
        Launch(new Dictionary<string, string?> { ["HOMEMERGE_TRACE"] = "tutorial,layout" }, tutorial: true, args, followLines: true);

    /// <summary>Starts the program with the trace topics given, its lines followed; with <paramref name="tutorial"/> as a new player meets it.</summary>
    public static GameProcess StartTraced(string topics, bool tutorial, params string[] args) =>
        Launch(new Dictionary<string, string?> { ["HOMEMERGE_TRACE"] = topics }, tutorial, args, followLines: true);

    /// <summary>Starts the program past the tutorial, telling where its named objects are; <see cref="RectOf"/> reads them.</summary>
    public static GameProcess StartWithLayout(params string[] args) => StartWithLayout(new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="StartWithLayout(string[])"/>, with environment variables set as well.</summary>
    public static GameProcess StartWithLayout(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Launch(new Dictionary<string, string?>(environment) { ["HOMEMERGE_TRACE"] = "layout" }, tutorial: false, args, followLines: true);

    /// <summary>Runs the program to its end with its layout told; the layout is as it stood at the end.</summary>
    public static (int ExitCode, string Output, string Errors, GameLayout Layout) RunWithLayout(params string[] args)
    {
        using var game = Launch(new Dictionary<string, string?> { ["HOMEMERGE_TRACE"] = "layout" }, tutorial: false, args);
        var (code, output, errors) = game.WaitForExit(TimeSpan.FromSeconds(90));
        return (code, output, errors, GameLayout.From(output));
    }

    /// <summary>The middle of a board cell in canvas pixels, as the game tells it; waits for the board to show.</summary>
    public (int X, int Y) CellCentre(int cell) => Layout.CellCentre(cell);

    /// <summary>What the game has told of its layout so far (started with it told).</summary>
    public GameLayout Layout => lines != null ? layout : throw new InvalidOperationException("the program was not started with its lines followed");

    /// <summary>Where the game last said a named object shows, in canvas pixels; waits for it to show.</summary>
    public (int X0, int Y0, int X1, int Y1) RectOf(string name, TimeSpan limit, Action? retry = null)
    {
        if (lines == null) throw new InvalidOperationException("the program was not started with its lines followed");
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (layout.WaitFor(name, retry == null ? end - DateTime.UtcNow : TimeSpan.FromSeconds(2)) is { } rect) return rect;
            retry?.Invoke();
        }
        throw new TimeoutException($"the game did not show '{name}' within {limit.TotalSeconds} s");
    }

    /// <summary>The next line of standard output that matches, or null when none comes within the limit.</summary>
    public string? NextLine(Func<string, bool> match, TimeSpan limit)
    {
        if (lines == null) throw new InvalidOperationException("the program was not started with its lines followed");
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromMilliseconds(100))) continue;
            if (match(line)) return line;
        }
        return null;
    }

    private static GameProcess Launch(IReadOnlyDictionary<string, string?> environment, bool tutorial, string[] args, bool followLines = false)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // No sound device here: keep the device's own console noise out of what the tests read.
        info.Environment["HOMEMERGE_AUDIO"] = "0";
        // A new save would draw its player groups; the tests know the portrait layout and the first room.
        info.Environment["HOMEMERGE_GROUPS"] = "0";
        foreach (var (name, value) in environment)
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!tutorial) info.ArgumentList.Add("--skip-tutorial");
        var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        return new GameProcess(p, followLines);
    }

    /// <summary>Runs the program to its end; fails the test if it takes longer than the limit.</summary>
    public static (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        using var game = Start(args);
        return game.WaitForExit(TimeSpan.FromSeconds(90));
    }

    public (int ExitCode, string Output, string Errors) WaitForExit(TimeSpan limit)
    {
        var output = lines == null ? process.StandardOutput.ReadToEndAsync() : System.Threading.Tasks.Task.Run(() => { reader!.Join(); return string.Join("\n", lines); });
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time; stderr: " + errors.Result);
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
