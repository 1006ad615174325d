namespace NitroLane.Engine;

/// <summary>
/// A behaviour that a world system keeps on its list exactly while it is active and enabled:
/// it joins when it comes live and leaves when it goes inactive, is disabled or is destroyed.
/// </summary>
public abstract class LiveBehaviour : Behaviour
{
    bool m_Live;

    internal abstract void Join(World world);

    internal abstract void Leave(World world);

    void Refresh()
    {
        var go = m_GameObject;
        if (go == null) return;
        bool live = isActiveAndEnabled;
        if (live == m_Live) return;
        m_Live = live;
        if (live) Join(go.World);
        else Leave(go.World);
    }

    internal override void OnActiveChanged(bool active) => Refresh();
    internal override void OnEnabledChanged() => Refresh();

    internal override void OnFinalDestroy()
    {
        if (m_Live) Leave(m_GameObject.World);
        m_Live = false;
    }
}
