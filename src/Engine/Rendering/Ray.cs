/*
 * An origin and a direction that the constructor brings to unit length, so GetPoint's distance is
 * a true length.
 */
using System.Numerics;

namespace NitroLane.Engine;

public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalizing a zero vector would give NaN, so it becomes +Z; (0, 3, 4) becomes (0, 0.6,
        // 0.8).
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
