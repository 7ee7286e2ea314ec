using Homemerge.Engine.Core;

namespace Homemerge.Game.DevTools;

/// <summary>Whether the developer aids are on for this run (the desktop's --dev); off for players.</summary>
public static class DevMode
{
    public static bool enabled { get; set; }

    static DevMode() => ProcessState.Register(() => enabled = false);
}
