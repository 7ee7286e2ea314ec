using System.Diagnostics;
using Homemerge.Bench;

var which = args.Length > 0 ? args[0] : "all";
// The measured children: nothing else of the bench runs in them.
if (which == "bare-loop") return BareLoop.Run(args);
if (which == "game-redraw") return GameRedraw.Run(args);
// What the bare loop draws, written out to look at: bare-scene FILE [landscape].
if (which == "bare-scene")
{
    Console.WriteLine($"{BareScene.Write(args[1], args.Length > 2 && args[2] == "landscape")} graphics written to {args[1]}");
    return 0;
}
// The window benches need a display: without one, run again under a virtual one.
if (which is "all" or "render" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbRelaunch.Available)
    return XvfbRelaunch.Run(args.Length > 0 ? args : ["all"]);

var output = Console.Out;
FrameBench.Figures? frame = null;
SessionBench.Figures? session = null;
RenderBench.Figures? render = null;
var watch = Stopwatch.StartNew();
if (which is "all" or "frame") frame = FrameBench.Run(output);
if (which is "all" or "startup") StartupBench.Run(output);
if (which is "all" or "store") StoreBench.Run(output);
if (which == "session")
{
    session = SessionBench.Run(output);
    // Run by "all" in a fresh process: the figures go back on a line of their own.
    if (args.Contains("--figures")) output.WriteLine(SessionRounds.Format(session));
}
if (which == "all") session = SessionRounds.Run(output);
if (which is "all" or "render") render = RenderBench.Run(output);
if (which == "all" && frame != null && session != null)
{
    Targets.Print(output, frame, session, render);
    output.WriteLine($"(all benches in {watch.Elapsed.TotalSeconds:F0} s)");
}
// Opens the game window: run it under a display (xvfb-run) on its own, not as part of "all".
if (which == "render-room") RoomRenderBench.Run(output);
if (which == "crash")
{
    var kills = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : CrashBench.DefaultKills;
    return CrashBench.Run(output, kills);
}
if (which == "crash-child")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    return CrashBench.Child(args[1], int.Parse(args[2], inv), args[3], int.Parse(args[4], inv));
}
if (which == "soak")
{
    var actions = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : SoakBench.DefaultActions;
    var seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
    SoakBench.Run(output, actions, seed);
}
if (which == "explore")
{
    var actions = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : ExploreBench.DefaultActions;
    var seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
    ExploreBench.Run(output, actions, seed);
}
return 0;
