using Homemerge.Bench;

var which = args.Length > 0 ? args[0] : "all";
var output = Console.Out;
if (which is "all" or "frame") FrameBench.Run(output);
if (which is "all" or "startup") StartupBench.Run(output);
if (which is "all" or "store") StoreBench.Run(output);
if (which is "all" or "session") SessionBench.Run(output);
// Opens the game window: run it under a display (xvfb-run) on its own, not as part of "all".
if (which == "render-room") RoomRenderBench.Run(output);
if (which == "crash")
{
    var trials = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : CrashBench.DefaultTrials;
    return CrashBench.Run(output, trials);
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
return 0;
