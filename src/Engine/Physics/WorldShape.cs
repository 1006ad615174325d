using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A collider's shape placed in the world: an oriented box or a sphere, with its world AABB.</summary>
internal struct WorldShape
{
    public Vector3 Center;
    public Vector3 X, Y, Z;   // unit axes of a box (world axes for spheres)
    public Vector3 Half;      // box half extents along X, Y, Z; r, r, r for a sphere
    public float Radius;      // sphere radius, 0 for a box
    public bool IsSphere;
    public Vector3 Min, Max;  // world AABB

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Center = center,
            X = Vector3.Transform(Vector3.UnitX, rotation),
            Y = Vector3.Transform(Vector3.UnitY, rotation),
            Z = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
        };
        Vector3 ext = Vector3.Abs(s.X) * half.X + Vector3.Abs(s.Y) * half.Y + Vector3.Abs(s.Z) * half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public static WorldShape Upright(Vector3 center, Vector3 half) => new()
    {
        Center = center,
        X = Vector3.UnitX,
        Y = Vector3.UnitY,
        Z = Vector3.UnitZ,
        Half = half,
        Min = center - half,
        Max = center + half,
    };

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var h = new Vector3(radius);
        return new WorldShape
        {
            Center = center,
            X = Vector3.UnitX,
            Y = Vector3.UnitY,
            Z = Vector3.UnitZ,
            Half = h,
            Radius = radius,
            IsSphere = true,
            Min = center - h,
            Max = center + h,
        };
    }

    /// <summary>Half the shape's width along <paramref name="axis"/> (a box's projection radius).</summary>
    public readonly float ProjectedRadius(Vector3 axis)
    {
        if (IsSphere) return Radius * axis.Length();
        return MathF.Abs(Vector3.Dot(X, axis)) * Half.X + MathF.Abs(Vector3.Dot(Y, axis)) * Half.Y + MathF.Abs(Vector3.Dot(Z, axis)) * Half.Z;
    }

    public static bool AabbOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X &&
        aMin.Y <= bMax.Y && aMax.Y >= bMin.Y &&
        aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
}
