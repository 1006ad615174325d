namespace NitroLane.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    internal bool m_Enabled = true;
    internal bool m_ObjectActive; // the object's active-in-hierarchy, kept by the object

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            m_GameObject?.NoteUIChange();
            OnEnabledChanged();
        }
    }

    public bool isActiveAndEnabled => m_Enabled && m_GameObject != null && m_GameObject.m_ActiveInHierarchy && !m_Destroyed;

    internal virtual void OnEnabledChanged() { }
}
