using System.Numerics;

namespace Homemerge.Engine.Physics;

/// <summary>The nearest collider a ray met, where and how far along the ray.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance);
