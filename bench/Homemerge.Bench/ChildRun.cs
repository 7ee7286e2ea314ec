using System.Diagnostics;
using System.Globalization;

namespace Homemerge.Bench;

/// <summary>
/// Runs one measured child process and watches it from outside the same way whatever it is:
/// its peak resident memory (VmHWM, read from /proc while it runs) and, when asked, the time
/// from starting it to its window first showing on the display.
/// </summary>
public static class ChildRun
{
    public sealed record Result(int ExitCode, string Output, string Errors, double PeakMiB, double? ShownMs, bool TimedOut);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>Starts <c>dotnet</c> with the arguments; <paramref name="windowTitle"/> set waits for that window to be shown.</summary>
    public static Result Dotnet(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, string? windowTitle = null) =>
        Program("dotnet", args, environment, windowTitle);

    /// <summary>Starts a program (a published build runs without <c>dotnet</c>), watched the same way.</summary>
    public static Result Program(string program, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, string? windowTitle = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // Sound and the player-group draw are switched off, as in the window tests.
        info.Environment["HOMEMERGE_AUDIO"] = "0";
        info.Environment["HOMEMERGE_GROUPS"] = "0";
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        long peakKb = 0;
        var memory = new Thread(() =>
        {
            var status = $"/proc/{process.Id}/status";
            while (!process.HasExited)
            {
                try
                {
                    foreach (var line in File.ReadLines(status))
                    {
                        if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                        var kb = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                        if (kb > Interlocked.Read(ref peakKb)) Interlocked.Exchange(ref peakKb, kb);
                        break;
                    }
                }
                catch (IOException)
                {
                    break; // gone between the check and the read
                }
                catch (UnauthorizedAccessException)
                {
                    break;
                }
                Thread.Sleep(5);
            }
        }) { IsBackground = true };
        memory.Start();

        double? shownMs = null;
        if (windowTitle != null)
        {
            // The window is mapped once its first frame has been presented (both the game and the yardsticks start it hidden).
            var pattern = "^" + System.Text.RegularExpressions.Regex.Escape(windowTitle) + "$";
            while (!process.HasExited && watch.Elapsed < Limit)
            {
                if (Visible(pattern))
                {
                    shownMs = watch.Elapsed.TotalMilliseconds;
                    break;
                }
                Thread.Sleep(2);
            }
        }

        var timedOut = !process.WaitForExit(Limit - watch.Elapsed > TimeSpan.Zero ? Limit - watch.Elapsed : TimeSpan.Zero);
        if (timedOut) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        memory.Join();
        return new Result(timedOut ? -1 : process.ExitCode, output.Result, errors.Result, Interlocked.Read(ref peakKb) / 1024.0, shownMs, timedOut);
    }

    private static bool Visible(string pattern)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--onlyvisible", "--name", pattern }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text.Trim().Length > 0;
    }
}
