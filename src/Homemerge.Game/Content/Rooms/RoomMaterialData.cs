namespace Homemerge.Game.Content.Rooms;

/// <summary>One named material as written: a colour, an optional atlas picture, a glow and a shine.</summary>
public sealed class RoomMaterialData
{
    public string? name { get; set; }
    public string? color { get; set; }
    public string? texture { get; set; }
    public float emission { get; set; }
    public float gloss { get; set; }
}
