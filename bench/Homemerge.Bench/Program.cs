using Homemerge.Bench;

var which = args.Length > 0 ? args[0] : "all";
var output = Console.Out;
if (which is "all" or "frame") FrameBench.Run(output);
if (which is "all" or "startup") StartupBench.Run(output);
if (which is "all" or "store") StoreBench.Run(output);
