/*
 * Turns local box settings into a world-space shape for the collider base, and detects edits by
 * comparing them with remembered copies.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 m_SeenCenter, m_SeenSize;

    internal override void ComputeShape(Transform t, out WorldShape shape)
    {
        Vector3 c = Vector3.Transform(center, t.localToWorldMatrix);
        // Abs keeps half extents non-negative under mirroring: size 2 at scale -3 gives 3.
        Vector3 half = Vector3.Abs(size * t.lossyScale) * 0.5f;
        shape = WorldShape.Box(c, t.rotation, half);
    }

    internal override bool TakeSettingsChange()
    {
        if (m_SeenCenter == center && m_SeenSize == size) return false;
        m_SeenCenter = center;
        m_SeenSize = size;
        return true;
    }
}
