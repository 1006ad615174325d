using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Static access to the physics of the current world.</summary>
public static class Physics
{
    static PhysicsWorld P => World.Current.Physics;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        P.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        P.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        P.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, false);

    /// <summary>Several rays against the colliders as they stand now; a miss leaves its hit with no collider.</summary>
    public static void Raycast(ReadOnlySpan<Ray> rays, Span<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        P.Raycast(rays, hits, maxDistance, layerMask, hitTriggers);
}
