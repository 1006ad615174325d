namespace NitroLane.Engine.Window;

/// <summary>
/// A frame's fog settings read once, for loops that fog many points; the ramp is the settings' own.
/// </summary>
internal readonly struct FrameFog
{
    readonly bool m_On;
    readonly float m_Start, m_End;
    public readonly Color Color;

    public FrameFog(RenderSettings rs)
    {
        m_On = rs.fog;
        m_Start = rs.fogStartDistance;
        m_End = rs.fogEndDistance;
        Color = rs.fogColor;
    }

    public float Factor(float distance) => m_On ? RenderSettings.FogFactor(m_Start, m_End, distance) : 0f;
}
