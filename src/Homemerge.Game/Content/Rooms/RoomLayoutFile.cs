namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// One room setting in Content/Rooms/layouts: the static shell and one furniture entry per
/// task. Both camera orientations of a setting share it.
/// </summary>
public sealed class RoomLayoutFile
{
    /// <summary>Pose of the room's root "3D" in the world.</summary>
    public RoomPoseData? root { get; set; }
    public RoomLightData? light { get; set; }
    public List<RoomPartData> shell { get; set; } = new();
    public List<RoomFurnitureData> furniture { get; set; } = new();
}
