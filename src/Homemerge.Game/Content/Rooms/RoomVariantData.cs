namespace Homemerge.Game.Content.Rooms;

/// <summary>One look of a furniture as written: a model, optionally repainted, and its cell in the variants popup.</summary>
public sealed class RoomVariantData
{
    public string? model { get; set; }
    public string title { get; set; } = "";
    public string? swatch { get; set; }

    /// <summary>Material for the parts on the "main" slot.</summary>
    public string? main { get; set; }

    /// <summary>Further repaints: material name in the model to material name shown.</summary>
    public Dictionary<string, string> materials { get; set; } = new();
}
