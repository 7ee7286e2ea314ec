namespace Homemerge.Game.Content.Rooms;

/// <summary>One of the four room scenes: its groups, its layout and the camera marker's pose in the layout's space.</summary>
public sealed record RoomScene(int sceneId, int setting, int orientation, string file, RoomLayout layout, RoomPose camera);
