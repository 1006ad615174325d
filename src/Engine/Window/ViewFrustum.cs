using System.Numerics;

namespace NitroLane.Engine.Window;

/// <summary>
/// The six clip planes of a view (from its view-projection, row vectors, GL depth -1..1), for skipping
/// meshes whose box lies wholly outside. Vertex work is paid for every drawn vertex whether it reaches
/// the screen or not, and a run leaves much scenery behind the camera before it is recycled.
/// </summary>
internal struct ViewFrustum
{
    Vector4 m_Left, m_Right, m_Bottom, m_Top, m_Near, m_Far;

    /// <summary>Planes of <paramref name="viewProjection"/> (world to clip space); a point is inside when every plane gives a value of 0 or more.</summary>
    public static ViewFrustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = (p, 1) * M: each clip coordinate is a column of M.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum
        {
            m_Left = cw + cx, m_Right = cw - cx,
            m_Bottom = cw + cy, m_Top = cw - cy,
            m_Near = cw + cz, m_Far = cw - cz,
        };
    }

    /// <summary>False only when the box (<paramref name="center"/> ± <paramref name="extents"/> in model space) is wholly outside.</summary>
    public readonly bool Intersects(Vector3 center, Vector3 extents, in Matrix4x4 model)
    {
        WorldBox(center, extents, model, out var c, out var e);
        return Intersects(c, e);
    }

    /// <summary>False only when the world-space box <paramref name="center"/> ± <paramref name="extents"/> is wholly outside.</summary>
    public readonly bool Intersects(Vector3 center, Vector3 extents) =>
        Inside(m_Left, center, extents) && Inside(m_Right, center, extents) && Inside(m_Bottom, center, extents)
        && Inside(m_Top, center, extents) && Inside(m_Near, center, extents) && Inside(m_Far, center, extents);

    /// <summary>The world-axis box around a model-space box placed by <paramref name="model"/>.</summary>
    public static void WorldBox(Vector3 center, Vector3 extents, in Matrix4x4 model, out Vector3 worldCenter, out Vector3 worldExtents)
    {
        worldCenter = Vector3.Transform(center, model);
        worldExtents = new(
            MathF.Abs(model.M11) * extents.X + MathF.Abs(model.M21) * extents.Y + MathF.Abs(model.M31) * extents.Z,
            MathF.Abs(model.M12) * extents.X + MathF.Abs(model.M22) * extents.Y + MathF.Abs(model.M32) * extents.Z,
            MathF.Abs(model.M13) * extents.X + MathF.Abs(model.M23) * extents.Y + MathF.Abs(model.M33) * extents.Z);
    }

    static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + reach >= 0f;
    }
}
