namespace Homemerge.Game.Content;

/// <summary>How a task reads in one home: each field left out falls back to the task's shared one.</summary>
public sealed class TaskLookData
{
    public string? title { get; set; }
    public string? desc { get; set; }
    public string? taskIcon { get; set; }
}
