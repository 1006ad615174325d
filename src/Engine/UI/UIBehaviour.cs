namespace NitroLane.Engine;

/// <summary>
/// Base of the UI components: they live on rect transforms (a plain transform is replaced when one joins)
/// and are told when they become live (active and enabled) and stop being live.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    bool m_Live;

    // Joining an object puts a UI component on a rect transform (OnAttached), and it is read only while attached.
    public RectTransform rectTransform => (m_GameObject?.transform as RectTransform)!;

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActive() => m_Live && isActiveAndEnabled;

    protected virtual bool NeedsRectTransform => true;

    internal override void OnAttached()
    {
        if (NeedsRectTransform && m_GameObject.transform is not RectTransform)
            m_GameObject.ReplaceTransform(new RectTransform());
        UI.CountLayoutPart(this, +1);
    }

    internal override void OnActiveChanged(bool active) => RefreshLive();

    internal override void OnEnabledChanged() => RefreshLive();

    internal override void OnFinalDestroy()
    {
        UI.CountLayoutPart(this, -1);
        if (!m_Live) return;
        m_Live = false;
        OnUIDisable();
    }

    void RefreshLive()
    {
        bool live = isActiveAndEnabled && !m_GameObject.m_IsPrototype;
        if (live == m_Live) return;
        m_Live = live;
        if (live) OnUIEnable();
        else OnUIDisable();
    }

    internal UISystem UI => m_GameObject.World.UI;

    // The layout pass that last kept this component's settings (see UISystem.NoteSettingsRead).
    internal int m_SettingsPass;

    /// <summary>Keeps a copy of the plain settings the layout reads, for <see cref="LayoutSettingsChanged"/>.</summary>
    internal virtual void KeepLayoutSettings() { }

    /// <summary>
    /// Whether a setting the layout read differs from the kept copy. A component that keeps none cannot tell,
    /// so it always answers yes and the layout then never skips.
    /// </summary>
    internal virtual bool LayoutSettingsChanged() => true;

    protected virtual void OnUIEnable() { }
    protected virtual void OnUIDisable() { }
}
