namespace NitroLane.Engine;

/// <summary>The ears of the scene: spatial sources are heard from its position.</summary>
public sealed class AudioListener : Behaviour
{
    bool m_Registered;

    /// <summary>Overall volume of the current world's sound.</summary>
    public static float volume
    {
        get => World.Current.Audio.MasterVolume;
        set => World.Current.Audio.MasterVolume = value;
    }

    void Refresh()
    {
        var go = m_GameObject;
        if (go == null) return;
        bool live = isActiveAndEnabled;
        if (live == m_Registered) return;
        m_Registered = live;
        if (live) go.World.Audio.AddListener(this);
        else go.World.Audio.RemoveListener(this);
    }

    internal override void OnActiveChanged(bool active) => Refresh();
    internal override void OnEnabledChanged() => Refresh();

    internal override void OnFinalDestroy()
    {
        if (m_Registered) m_GameObject.World.Audio.RemoveListener(this);
        m_Registered = false;
    }
}
