namespace NitroLane.Engine;

/// <summary>The live virtual cameras of a world in activation order, and the brains that show them.</summary>
public sealed class VirtualCameraRig
{
    readonly List<VirtualCamera> m_Live = new(8);
    readonly List<CameraBrain> m_Brains = new(2);
    long m_Stamp;

    /// <summary>Live virtual cameras, least recently activated first.</summary>
    public IReadOnlyList<VirtualCamera> Live => m_Live;

    /// <summary>The camera the brains show: the most recently activated live one.</summary>
    public VirtualCamera? Active => m_Live.Count > 0 ? m_Live[^1] : null;

    internal void Add(VirtualCamera vcam)
    {
        m_Live.Remove(vcam);
        vcam.m_ActivationStamp = ++m_Stamp;
        vcam.m_Registered = true;
        m_Live.Add(vcam);
    }

    internal void Remove(VirtualCamera vcam)
    {
        vcam.m_Registered = false;
        m_Live.Remove(vcam);
    }

    internal void AddBrain(CameraBrain b)
    {
        if (!m_Brains.Contains(b)) m_Brains.Add(b);
    }

    internal void RemoveBrain(CameraBrain b) => m_Brains.Remove(b);

    /// <summary>After the late updates: every live camera places itself, then each brain shows the active one.</summary>
    internal void Update(float dt, float unscaledDt)
    {
        for (int i = 0; i < m_Live.Count; i++)
        {
            var v = m_Live[i];
            if (v.transform == null) continue;
            v.UpdateState(dt);
        }
        var active = Active;
        for (int i = 0; i < m_Brains.Count; i++)
        {
            var b = m_Brains[i];
            if (b.isActiveAndEnabled) b.Apply(active, b.ignoreTimeScale ? unscaledDt : dt);
        }
    }
}
