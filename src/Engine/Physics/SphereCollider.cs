using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A sphere: <see cref="center"/> in local space, <see cref="radius"/> scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 m_SeenCenter;
    float m_SeenRadius = float.NaN;

    internal override void ComputeShape(Transform t, out WorldShape shape)
    {
        Vector3 c = Vector3.Transform(center, t.localToWorldMatrix);
        Vector3 s = AbsScale(t);
        shape = WorldShape.Sphere(c, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override bool TakeSettingsChange()
    {
        if (m_SeenCenter == center && m_SeenRadius == radius) return false;
        m_SeenCenter = center;
        m_SeenRadius = radius;
        return true;
    }
}
