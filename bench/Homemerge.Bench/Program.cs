using Homemerge.Bench;

var which = args.Length > 0 ? args[0] : "all";
var output = Console.Out;
if (which is "all" or "frame") FrameBench.Run(output);
if (which is "all" or "startup") StartupBench.Run(output);
if (which is "all" or "store") StoreBench.Run(output);
if (which is "all" or "session") SessionBench.Run(output);
if (which == "soak")
{
    var actions = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : SoakBench.DefaultActions;
    var seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
    SoakBench.Run(output, actions, seed);
}
