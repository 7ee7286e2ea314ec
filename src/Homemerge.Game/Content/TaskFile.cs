namespace Homemerge.Game.Content;

/// <summary>One task as written in Content/Tasks: one file per task, loaded in file-name order.</summary>
public sealed class TaskFile
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public string desc { get; set; } = "";
    public string taskIcon { get; set; } = "Hammer";
    /// <summary>By setting index ("0" the seaside, "1" the city flat): the title, description and icon that home shows instead.</summary>
    public Dictionary<string, TaskLookData>? settings { get; set; }
    public bool activeStarted { get; set; }
    public List<RequirementData> itemsCount { get; set; } = new();
    public List<string> rewards { get; set; } = new();
    public List<string> opensTasks { get; set; } = new();
}
