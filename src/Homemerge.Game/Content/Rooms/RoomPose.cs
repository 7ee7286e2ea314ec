using System.Numerics;

namespace Homemerge.Game.Content.Rooms;

/// <summary>A position and Euler angles in degrees (applied Z, X, then Y).</summary>
public readonly record struct RoomPose(Vector3 position, Vector3 rotation);
