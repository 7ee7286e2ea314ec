using System.Numerics;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Content.Rooms;

/// <summary>One task's furniture in a layout: its pose, its variants, its placeholder and the furniture it replaces.</summary>
public sealed record RoomFurniture(
    Task task,
    RoomPose pose,
    Vector3 scale,
    Vector3 bubble,
    IReadOnlyList<RoomVariant> variants,
    RoomModel? defaultFurniture,
    Task? hideFurniture);
