namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// One part as written: a primitive (shape, size, material) placed in its parent, or a group
/// of child parts, or another model placed here; a part may be all three at once.
/// </summary>
public sealed class RoomPartData
{
    public string? name { get; set; }
    public string? shape { get; set; }
    public List<float>? size { get; set; }
    public float rounding { get; set; }
    public int segments { get; set; } = 24;
    public string? material { get; set; }

    /// <summary>"main" marks the fabric a variant or a sofa colour repaints.</summary>
    public string? slot { get; set; }

    public List<float>? position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public List<float>? rotation { get; set; }

    public List<float>? scale { get; set; }

    /// <summary>A model whose parts are placed under this one.</summary>
    public string? model { get; set; }

    public List<RoomPartData> parts { get; set; } = new();
}
