namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// A checked room setting: the root's pose, its light (none keeps the renderer's), the shell,
/// and exactly one furniture per task in task-list order.
/// </summary>
public sealed record RoomLayout(
    string name,
    string file,
    RoomPose root,
    RoomLight? light,
    IReadOnlyList<RoomPart> shell,
    IReadOnlyList<RoomFurniture> furniture);
