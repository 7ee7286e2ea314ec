namespace Homemerge.Game.Content.Rooms;

/// <summary>The light of a room as written: where the sun shines to, its colour, the ambient fill and the sky.</summary>
public sealed class RoomLightData
{
    public List<float>? direction { get; set; }
    public string? color { get; set; }
    public string? ambient { get; set; }
    public string? sky { get; set; }
}
