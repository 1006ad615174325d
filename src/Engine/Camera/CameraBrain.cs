using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// On the main camera: gives the camera the view of the most recently activated live virtual camera,
/// blending (ease in-out) over <see cref="defaultBlend"/> seconds when that camera changes, or cutting
/// when the new one asks for a cut or the blend time is 0.
/// </summary>
public class CameraBrain : LiveBehaviour
{
    public float defaultBlend = 2f;
    /// <summary>Blends on real time rather than game time (so a paused game still blends).</summary>
    public bool ignoreTimeScale;

    Camera? m_Camera;
    VirtualCamera? m_Current;
    VirtualCamera? m_From;
    CameraState m_FromState;
    CameraState m_Output;
    bool m_HasOutput;
    float m_BlendElapsed;
    float m_BlendDuration;

    /// <summary>Added to the position after the blend, for shakes layered over the view. Not a template setting.</summary>
    public Vector3 NoiseOffset { get; set; }

    public VirtualCamera? ActiveVirtualCamera => m_Current != null && m_Current.IsLive ? m_Current : null;

    public bool IsBlending => m_BlendDuration > 0 && m_BlendElapsed < m_BlendDuration;

    /// <summary>0 at the start of a blend, 1 when it is done (and when not blending).</summary>
    public float BlendProgress => IsBlending ? m_BlendElapsed / m_BlendDuration : 1f;

    /// <summary>The view given to the camera last frame, without the noise offset.</summary>
    public CameraState Output => m_Output;

    internal void Apply(VirtualCamera? active, float dt)
    {
        if (active == null)
        {
            m_Current = null;
            m_BlendDuration = 0;
            return;
        }
        if (!ReferenceEquals(active, m_Current))
        {
            bool cut = !m_HasOutput || active.cutOnActivate || defaultBlend <= 0f;
            if (cut) m_BlendDuration = 0;
            else
            {
                // Blend from the outgoing camera while it stays live, else from what was shown.
                bool wasBlending = IsBlending;
                m_From = !wasBlending && m_Current != null && m_Current.IsLive ? m_Current : null;
                m_FromState = m_Output;
                m_BlendElapsed = 0;
                m_BlendDuration = defaultBlend;
            }
            m_Current = active;
        }
        else if (IsBlending) m_BlendElapsed += dt;

        var target = active.State;
        if (IsBlending)
        {
            if (m_From != null && m_From.IsLive) m_FromState = m_From.State;
            float t = m_BlendElapsed / m_BlendDuration;
            t = t * t * (3f - 2f * t);
            m_Output = CameraState.Lerp(m_FromState, target, t);
        }
        else
        {
            m_BlendDuration = 0;
            m_From = null;
            m_Output = target;
        }
        m_HasOutput = true;
        Show();
    }

    void Show()
    {
        m_Camera ??= GetComponent<Camera>();
        var t = transform;
        t.SetPositionAndRotation(m_Output.position + NoiseOffset, m_Output.rotation);
        var cam = m_Camera;
        if (cam == null) return;
        var lens = m_Output.lens;
        cam.fieldOfView = lens.fieldOfView;
        cam.orthographicSize = lens.orthographicSize;
        cam.nearClipPlane = lens.nearClipPlane;
        cam.farClipPlane = lens.farClipPlane;
        cam.dutch = lens.dutch;
        cam.orthographic = lens.orthographic;
    }

    internal override void Join(World world) => world.VirtualCameras.AddBrain(this);
    internal override void Leave(World world) => world.VirtualCameras.RemoveBrain(this);
}
