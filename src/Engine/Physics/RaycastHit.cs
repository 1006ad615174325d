/*
 * Carries a ray cast's result out of PhysicsWorld.Cast, which leaves it at default, with a null
 * collider, on a miss.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>What a ray hit.</summary>
public readonly struct RaycastHit
{
    public readonly Vector3 point;
    public readonly Vector3 normal;
    /// <summary>
    /// Measured in multiples of the ray's direction: Cast computes point as origin + direction *
    /// distance.
    /// </summary>
    public readonly float distance;
    public readonly Collider? collider;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider? collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Transform? transform => collider?.transform;
}
