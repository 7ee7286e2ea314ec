using System.Diagnostics;

namespace Homemerge.Bench;

/// <summary>Runs this bench again under xvfb-run, with a screen larger than the window, passing its output through.</summary>
public static class XvfbRelaunch
{
    public static bool Available => File.Exists("/usr/bin/xvfb-run");

    public static int Run(string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1400x1400x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Homemerge.Bench.dll") })
            info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("xvfb-run did not start");
        child.WaitForExit();
        return child.ExitCode;
    }
}
