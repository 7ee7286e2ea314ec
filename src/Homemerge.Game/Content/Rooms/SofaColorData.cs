namespace Homemerge.Game.Content.Rooms;

/// <summary>The fabrics of one sofa colour group: sofa, its pillows and the ottoman, by material name.</summary>
public sealed class SofaColorData
{
    public string? sofa { get; set; }
    public string? pillows { get; set; }
    public string? ottoman { get; set; }
}
