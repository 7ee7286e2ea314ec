namespace Homemerge.Game.Content;

/// <summary>A timed gift as written in Content/Timers: its name, periods (seconds) and what it gives.</summary>
public sealed class TimerData
{
    public string title { get; set; } = "";
    public int firstDuration { get; set; }
    public int duration { get; set; }
    public string reward { get; set; } = "";
}
