namespace Homemerge.Engine.Physics;

/// <summary>Ray queries against the colliders that are active and enabled.</summary>
public static class Physics
{
    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>, or none.</summary>
    public static RaycastHit? Raycast(Ray ray, float maxDistance = float.MaxValue)
    {
        RaycastHit? best = null;
        foreach (var c in BoxCollider.Live)
        {
            if (!c.IsActiveAndEnabled) continue;
            var d = Intersect(c, ray);
            if (d == null || d > maxDistance) continue;
            if (best == null || d < best.Value.Distance) best = new RaycastHit(c, ray.GetPoint(d.Value), d.Value);
        }
        return best;
    }

    /// <summary>Tested in the collider's own space, so a turned model is hit by its real box.</summary>
    private static float? Intersect(BoxCollider c, Ray ray)
    {
        var m = c.Transform.LocalToWorld;
        if (!System.Numerics.Matrix4x4.Invert(m, out var inverse)) return null;
        var origin = System.Numerics.Vector3.Transform(ray.Origin, inverse);
        var far = System.Numerics.Vector3.Transform(ray.Origin + ray.Direction, inverse);
        var dir = far - origin;
        var scale = dir.Length();
        if (scale < 1e-8f) return null;
        var local = c.LocalBounds.Intersect(new Ray(origin, dir / scale));
        // Back in world units: one local unit along the ray is 1/scale world units.
        return local / scale;
    }
}
