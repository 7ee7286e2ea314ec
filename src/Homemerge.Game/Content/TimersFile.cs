namespace Homemerge.Game.Content;

/// <summary>The timed gifts as written in Content/Timers.</summary>
public sealed class TimersFile
{
    public List<TimerData> timers { get; set; } = new();
}
