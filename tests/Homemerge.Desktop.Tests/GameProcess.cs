using System.Diagnostics;

namespace Homemerge.Desktop.Tests;

/// <summary>Starts the real game program (built next to the tests) and waits for it.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;

    private GameProcess(Process process) => this.process = process;

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Homemerge.dll");

    public static GameProcess Start(params string[] args) => StartWith(new Dictionary<string, string?>(), args);

    /// <summary>Starts the program with environment variables set (a null value removes one).</summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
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
        foreach (var (name, value) in environment)
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        return new GameProcess(p);
    }

    /// <summary>Runs the program to its end; fails the test if it takes longer than the limit.</summary>
    public static (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        using var game = Start(args);
        return game.WaitForExit(TimeSpan.FromSeconds(90));
    }

    public (int ExitCode, string Output, string Errors) WaitForExit(TimeSpan limit)
    {
        var output = process.StandardOutput.ReadToEndAsync();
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
