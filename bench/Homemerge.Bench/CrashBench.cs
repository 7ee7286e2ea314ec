using System.Diagnostics;
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Content;
using Homemerge.Testing;
using Homemerge.Testing.Saves;
using Homemerge.Testing.Soak;

namespace Homemerge.Bench;

/// <summary>
/// Kills a real game process with SIGKILL, many times: at random moments of a scripted session
/// and exactly at the write boundaries of an action (just before a commit, half way through its
/// rows, just after it). After each kill the save must open without damage, keep every rule of
/// a save, and play on. Trials go on until the asked number of kills; a session that ends
/// before its chosen moment is still checked but is no kill. Prints the trials and every violation.
/// </summary>
public static class CrashBench
{
    public const int DefaultKills = 200;
    // Some sessions end before their moment: never loop for ever on a mode that kills nothing.
    private const int MaxTrialsPerKill = 4;
    private static readonly string[] Modes = { "time", "before", "during", "after" };

    /// <summary>The parent: runs the trials in child processes and checks what each left.</summary>
    public static int Run(TextWriter output, int kills)
    {
        var root = Path.Combine(Path.GetTempPath(), "hm-crash-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        var content = ContentLibrary.load(HeadlessHost.DefaultContentFolder);
        var random = new Random(20261223);
        var violations = 0;
        var killed = 0;
        var watch = Stopwatch.StartNew();
        var trial = 0;
        while (killed < kills && trial < kills * MaxTrialsPerKill)
        {
            trial++;
            var folder = Path.Combine(root, "trial-" + trial.ToString(CultureInfo.InvariantCulture));
            var mode = Modes[random.Next(Modes.Length)];
            // Commits 1 and 2 lay out a new game; the rest are single actions.
            var at = mode == "time" ? random.Next(150, 1500) : random.Next(1, 60);
            var seed = random.Next(1, 1000);
            var (code, errors) = child(folder, seed, mode, at);
            var what = $"{mode} {at}, seed {seed}";
            // 137: killed by SIGKILL as planned; 0: the session ended before the chosen moment.
            if (code == 137 || code == -1) killed++;
            else if (code != 0) report(output, ref violations, trial, what, $"the child failed with {code}: {errors.Trim()}");
            foreach (var fault in check(folder, content)) report(output, ref violations, trial, what, fault);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        output.WriteLine($"crash: {trial} trials, {killed} killed by SIGKILL, {violations} violations, {watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
        return violations == 0 && killed >= kills ? 0 : 1;
    }

    private static void report(TextWriter output, ref int violations, int trial, string what, string fault)
    {
        violations++;
        output.WriteLine($"  trial {trial} ({what}): {fault}");
    }

    private static (int Code, string Errors) child(string folder, int seed, string mode, int at)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(CrashBench).Assembly.Location);
        foreach (var a in new[] { "crash-child", folder, seed.ToString(CultureInfo.InvariantCulture), mode, at.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            return (-2, "timed out");
        }
        return (process.ExitCode, errors.Result);
    }

    /// <summary>The save a killed game left: opens undamaged, holds the rules, and a restart plays on.</summary>
    private static List<string> check(string folder, ContentLibrary content)
    {
        var faults = new List<string>();
        if (!File.Exists(Path.Combine(folder, PreferenceStoreOpener.FileName))) return faults;
        var opened = PreferenceStoreOpener.Open(folder);
        using var store = opened.Store;
        if (opened.RecoveredMessage != null) faults.Add("the save was damaged: " + opened.DamageReason);
        faults.AddRange(SaveInvariants.check(store, content));
        using (var host = HeadlessHost.Start(store))
        {
            host.Frames(2);
            var audit = new SaveAudit().check();
            if (audit != null) faults.Add("after a restart: " + audit);
        }
        ProcessState.Reset();
        return faults;
    }

    /// <summary>The child: plays a random session on a real save and kills itself at the chosen moment.</summary>
    public static int Child(string folder, int seed, string mode, int at)
    {
        var opened = PreferenceStoreOpener.Open(folder);
        var sqlite = opened.Store;
        var store = new ObservedStore(sqlite);
        var self = Process.GetCurrentProcess();
        switch (mode)
        {
            case "time":
                _ = new Timer(_ => self.Kill(), null, at, Timeout.Infinite);
                break;
            case "before":
                store.BeforeCommit = n => { if (n == at) self.Kill(); };
                break;
            case "after":
                store.AfterCommit = n => { if (n == at) self.Kill(); };
                break;
            case "during":
                var current = 0;
                store.BeforeCommit = n => current = n;
                sqlite.RowWritten = row => { if (current == at && row == 2) self.Kill(); };
                break;
        }
        using (var session = new RandomSession(seed, store))
            session.play(400);
        sqlite.Dispose();
        return 0;
    }
}
