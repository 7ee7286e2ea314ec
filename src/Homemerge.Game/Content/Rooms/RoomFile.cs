namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// One room scene, Content/Rooms/room_N.json: its player groups (N = setting x 2 + orientation + 1),
/// the layout it shows and the camera marker's pose in the room's own space.
/// </summary>
public sealed class RoomFile
{
    public int setting { get; set; }
    public int orientation { get; set; }
    public string? layout { get; set; }
    public RoomPoseData? camera { get; set; }
}
