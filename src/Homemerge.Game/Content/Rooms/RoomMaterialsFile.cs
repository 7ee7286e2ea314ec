namespace Homemerge.Game.Content.Rooms;

/// <summary>Content/Rooms/materials.json: the named surfaces every room and model paints with.</summary>
public sealed class RoomMaterialsFile
{
    public List<RoomMaterialData> materials { get; set; } = new();

    /// <summary>One entry per "UG_REALISM_SOFA_COLOR" value, in order.</summary>
    public List<SofaColorData> sofaColors { get; set; } = new();
}
