namespace Homemerge.Game.Content.Rooms;

/// <summary>A position and Euler angles in degrees, as written.</summary>
public sealed class RoomPoseData
{
    public List<float>? position { get; set; }
    public List<float>? rotation { get; set; }
}
