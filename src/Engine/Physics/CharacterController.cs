using System.Numerics;

namespace NitroLane.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// A body moved by <see cref="Move"/>: the move is blocked by solid colliders and slides along them.
/// It collides as an upright box (it does not turn with its object) of width 2 × <see cref="radius"/> and
/// height <see cref="height"/> around <see cref="center"/>, the bounding box of the usual capsule, and keeps
/// <see cref="skinWidth"/> away from surfaces. Colliders on its own object and its descendants are ignored.
/// It is always a moving body for trigger detection and never a trigger itself.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public float skinWidth = 0.01f;
    /// <summary>Ledges up to this height are climbed by a sideways move.</summary>
    public float stepOffset = 0.3f;

    Vector3 m_SeenCenter;
    float m_SeenRadius = float.NaN, m_SeenHeight;

    public bool isGrounded { get; internal set; }

    /// <summary>The displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; internal set; }

    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world units) as far as solid colliders allow.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (m_Physics == null)
        {
            Log.Error($"Move called on inactive character controller '{name}'");
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Error($"Move of character controller '{name}' ignored: the motion {motion} is not finite");
            return CollisionFlags.None;
        }
        return m_Physics.MoveController(this, motion);
    }

    internal Vector3 HalfExtents(Transform t)
    {
        Vector3 s = AbsScale(t);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        float hh = MathF.Max(MathF.Abs(height) * s.Y * 0.5f, r);
        return new Vector3(r, hh, r);
    }

    internal override void ComputeShape(Transform t, out WorldShape shape)
    {
        shape = WorldShape.Upright(Vector3.Transform(center, t.localToWorldMatrix), HalfExtents(t));
    }

    internal override bool TakeSettingsChange()
    {
        if (m_SeenCenter == center && m_SeenRadius == radius && m_SeenHeight == height) return false;
        m_SeenCenter = center;
        m_SeenRadius = radius;
        m_SeenHeight = height;
        return true;
    }
}
