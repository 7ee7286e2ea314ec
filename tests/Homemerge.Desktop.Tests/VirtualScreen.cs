using System.Diagnostics;
using System.Globalization;

namespace Homemerge.Desktop.Tests;

/// <summary>An X server of its own with the screen and options asked for, on a display number no one uses, for as long as a test needs it.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, ":N".</summary>
    public string Display { get; }

    public static VirtualScreen Start(string screen, params string[] options)
    {
        for (var number = 140; number < 240; number++)
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            if (taken(number)) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(":" + number.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add("-screen");
            info.ArgumentList.Add("0");
            info.ArgumentList.Add(screen);
            info.ArgumentList.Add("-nolisten");
            info.ArgumentList.Add("tcp");
            foreach (var option in options) info.ArgumentList.Add(option);
            var server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (File.Exists(socket) && !server.HasExited) return new VirtualScreen(server, ":" + number.ToString(CultureInfo.InvariantCulture));
            // Taken by someone else meanwhile, or refused: try the next number.
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no virtual X server could be started");
    }

    /// <summary>A display name no server answers to.</summary>
    public static string Unused()
    {
        for (var number = 240; number < 340; number++)
            if (!taken(number)) return ":" + number.ToString(CultureInfo.InvariantCulture);
        throw new InvalidOperationException("every display number is taken");
    }

    /// <summary>
    /// A server holds the number: its lock names a process that is alive. A lock left by a server
    /// that was killed does not count (a new server takes the number over), or a machine that
    /// ran the tests often would run out of numbers.
    /// </summary>
    private static bool taken(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{number}");
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && alive(pid);
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            // Asked to end, the server removes its lock and socket; killed outright it leaves them.
            using (var term = Process.Start("kill", new[] { "-TERM", server.Id.ToString(CultureInfo.InvariantCulture) })) term.WaitForExit(2000);
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
