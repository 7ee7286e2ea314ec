namespace Homemerge.Game.Content.Rooms;

/// <summary>Where one task's furniture stands and what it can look like, as written.</summary>
public sealed class RoomFurnitureData
{
    public string? task { get; set; }
    public List<float>? position { get; set; }
    public List<float>? rotation { get; set; }

    /// <summary>Size of the furniture against its models' own, so a shared model can stand smaller on a sill.</summary>
    public List<float>? scale { get; set; }

    /// <summary>Where the task bubble hangs, in the furniture's own space.</summary>
    public List<float>? bubble { get; set; }

    public List<RoomVariantData> variants { get; set; } = new();

    /// <summary>Model shown until the task is done, where the room would look empty without it.</summary>
    public string? defaultFurniture { get; set; }

    /// <summary>Task whose furniture this one replaces once done.</summary>
    public string? hideFurniture { get; set; }
}
