namespace NitroLane.Engine.Window;

/// <summary>
/// A frame's fog settings read once, for loops that fog many points: <see cref="RenderSettings.FogFactor"/>
/// term for term, so the values are the same.
/// </summary>
internal readonly struct FrameFog
{
    readonly bool m_On;
    readonly float m_Start, m_End;
    public readonly Color Color;

    public FrameFog(RenderSettings rs)
    {
        m_On = rs.fog && !(rs.fogEndDistance <= rs.fogStartDistance);
        m_Start = rs.fogStartDistance;
        m_End = rs.fogEndDistance;
        Color = rs.fogColor;
    }

    public float Factor(float distance) => m_On ? Math.Clamp((distance - m_Start) / (m_End - m_Start), 0f, 1f) : 0f;
}
