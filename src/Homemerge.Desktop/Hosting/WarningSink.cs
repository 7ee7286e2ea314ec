using Homemerge.Engine.Diagnostics;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Tells the player on the console what the game mended or could not do (a repaired save, a
/// failed write); the step-by-step info lines stay out of sight.
/// </summary>
internal sealed class WarningSink : IDebugLogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info) Console.Error.WriteLine("Homemerge: " + message);
    }
}
