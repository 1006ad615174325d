using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Where a virtual camera's follow offset is measured.</summary>
public enum FollowSpace
{
    /// <summary>In the follow target's own axes: the camera turns with the target.</summary>
    Target,
    /// <summary>In world axes: the camera keeps its direction whatever the target does.</summary>
    World,
}

/// <summary>
/// A camera placement that the real camera can take: it follows a target at an offset and looks at
/// another, both damped, and carries a lens. The <see cref="CameraBrain"/> of the main camera shows
/// the most recently activated live one. The virtual camera writes its placement to its own
/// transform, so without a follow target the transform is the placement.
/// </summary>
public class VirtualCamera : Behaviour
{
    /// <summary>Carried for templates; the choice of camera is by activation order alone.</summary>
    public int Priority = 10;
    public Transform? LookAt;
    public Transform? Follow;
    public Vector3 followOffset = new(0, 0, -10);
    public FollowSpace followSpace = FollowSpace.Target;
    /// <summary>Seconds to close most of a follow gap, per axis of the follow space; 0 is rigid.</summary>
    public Vector3 damping = new(1, 1, 1);
    /// <summary>Seconds to close most of a look-at turn; 0 turns at once.</summary>
    public float lookAtDamping;
    /// <summary>The brain cuts to this camera instead of blending when it becomes the live one.</summary>
    public bool cutOnActivate;

    public float fieldOfView = 60f;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float dutch;
    public bool orthographic;

    // ln(100): a damping time is the time to close 99% of a gap.
    const float DampRate = 4.6051702f;

    CameraState m_State;
    bool m_HasState;
    internal bool m_Registered;
    internal long m_ActivationStamp;

    public LensSettings Lens
    {
        get => new()
        {
            fieldOfView = fieldOfView, orthographicSize = orthographicSize, nearClipPlane = nearClipPlane,
            farClipPlane = farClipPlane, dutch = dutch, orthographic = orthographic,
        };
        set
        {
            fieldOfView = value.fieldOfView;
            orthographicSize = value.orthographicSize;
            nearClipPlane = value.nearClipPlane;
            farClipPlane = value.farClipPlane;
            dutch = value.dutch;
            orthographic = value.orthographic;
        }
    }

    /// <summary>Live: active and enabled, so a candidate for the main camera's view.</summary>
    public bool IsLive => m_Registered;

    /// <summary>The placement and lens computed by the last update (or the transform's, before any).</summary>
    public CameraState State => m_HasState ? WithLens(m_State) : new CameraState { position = transform.position, rotation = transform.rotation, lens = Lens };

    /// <summary>Activation counter value when it last became live; larger is more recent.</summary>
    public long ActivationStamp => m_ActivationStamp;

    CameraState WithLens(CameraState s)
    {
        s.lens = Lens;
        return s;
    }

    /// <summary>Moves the placement and the damped state by <paramref name="delta"/>, so no damping or blend shows the move.</summary>
    public void ShiftPosition(Vector3 delta)
    {
        if (m_HasState) m_State.position += delta;
        var t = transform;
        if (t != null) t.position += delta;
    }

    /// <summary>
    /// Tells the camera that <paramref name="target"/> jumped by <paramref name="delta"/>: when it is this
    /// camera's follow or look-at target the camera jumps with it instead of damping after it.
    /// </summary>
    public void OnTargetObjectWarped(Transform? target, Vector3 delta)
    {
        if (target is null) return;
        if (ReferenceEquals(target, Follow) || ReferenceEquals(target, LookAt)) ShiftPosition(delta);
    }

    /// <summary>Forgets the damped state: the next update places the camera exactly.</summary>
    public void ResetDamping() => m_HasState = false;

    internal void UpdateState(float dt)
    {
        var t = transform;
        var follow = Follow;
        var lookAt = LookAt;
        bool snap = !m_HasState;
        if (snap)
        {
            m_State.position = t.position;
            m_State.rotation = t.rotation;
        }

        if (follow != null)
        {
            Quaternion space = followSpace == FollowSpace.Target ? follow.rotation : Quaternion.Identity;
            Vector3 desired = follow.position + Vector3.Transform(followOffset, space);
            if (snap) m_State.position = desired;
            else
            {
                Quaternion inv = Quaternion.Inverse(space);
                Vector3 gap = Vector3.Transform(desired - m_State.position, inv);
                gap = new Vector3(gap.X * Fraction(damping.X, dt), gap.Y * Fraction(damping.Y, dt), gap.Z * Fraction(damping.Z, dt));
                m_State.position += Vector3.Transform(gap, space);
            }
        }
        else m_State.position = t.position;

        if (lookAt != null)
        {
            Vector3 dir = lookAt.position - m_State.position;
            if (dir.LengthSquared() > 1e-10f)
            {
                Quaternion desired = MathUtil.LookRotation(dir, Vector3.UnitY);
                m_State.rotation = snap ? desired : Quaternion.Slerp(m_State.rotation, desired, Fraction(lookAtDamping, dt));
            }
        }
        else m_State.rotation = t.rotation;

        m_HasState = true;
        if (follow != null) t.position = m_State.position;
        if (lookAt != null) t.rotation = m_State.rotation;
    }

    /// <summary>Share of a gap closed in one step: frame-rate independent exponential approach.</summary>
    static float Fraction(float dampTime, float dt)
    {
        if (dampTime <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-DampRate * dt / dampTime);
    }

    void Refresh()
    {
        var go = m_GameObject;
        if (go == null) return;
        bool live = isActiveAndEnabled;
        if (live == m_Registered) return;
        var rig = go.World.VirtualCameras;
        if (live)
        {
            m_HasState = false; // a camera coming live starts exactly in place
            rig.Add(this);
        }
        else rig.Remove(this);
    }

    internal override void OnActiveChanged(bool active) => Refresh();
    internal override void OnEnabledChanged() => Refresh();

    internal override void OnFinalDestroy()
    {
        if (m_Registered) m_GameObject.World.VirtualCameras.Remove(this);
    }
}
