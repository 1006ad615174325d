namespace NitroLane.Engine;

// Skipping the layout pass while nothing it reads changed. Everything the pass reads is either counted when
// written (rects, the hierarchy, activation, components, enabled flags: see NoteChange's callers), compared
// per frame (screen size, text measurer), or a plain public setting of a component the last pass read, kept
// as a copy by that component and compared before the next pass. A pass that wrote something itself runs
// once more: only a pass that wrote nothing proves that the next one would write nothing either.
public sealed partial class UISystem
{
    int m_Changes;
    // The part of the changes that can change which objects and components the draw walk visits, and in what order.
    int m_Structure;
    int m_ChangesSeen;
    // The last pass ran to its end and changed nothing; with no change since, the next one would not either.
    bool m_Settled;
    int m_SeenW, m_SeenH;
    ITextMeasurer? m_SeenMeasurer;
    // Unique over every world, so a component copied into another world never carries a current pass's mark.
    static int s_PassIds;
    int m_PassId;
    bool m_Recording;
    // Components whose plain settings the last pass read.
    readonly List<UIBehaviour> m_SettingsRead = new();

    /// <summary>Layout passes run in full (for tests and the bench).</summary>
    internal int LayoutPasses { get; private set; }

    /// <summary>Layout passes skipped because nothing they read changed (for tests and the bench).</summary>
    internal int LayoutSkips { get; private set; }

    /// <summary>A write of something the layout reads.</summary>
    internal void NoteChange() => m_Changes++;

    /// <summary>A change of the hierarchy, of activation or of components: the layout and the draw walk's order.</summary>
    internal void NoteStructureChange()
    {
        m_Structure++;
        m_Changes++;
    }

    /// <summary>Differs whenever the hierarchy, activation or components of UI objects changed since it was read.</summary>
    internal int StructureCount => m_Structure;

    /// <summary>The counter of such writes; it differs whenever something changed since it was read.</summary>
    internal int ChangeCount => m_Changes;

    /// <summary>Called by the layout where it reads a component's plain settings: the component keeps a copy.</summary>
    internal void NoteSettingsRead(UIBehaviour b)
    {
        if (!m_Recording || b.m_SettingsPass == m_PassId) return;
        b.m_SettingsPass = m_PassId;
        b.KeepLayoutSettings();
        m_SettingsRead.Add(b);
    }

    /// <summary>Reading an element the layout cannot keep a copy of: the next pass may not be skipped.</summary>
    internal void NoteUnkeptRead(object element)
    {
        if (element is UIBehaviour b) NoteSettingsRead(b);
        else if (m_Recording) m_Settled = false;
    }

    /// <summary>The layout pass, unless nothing it reads changed since the last one, which changed nothing.</summary>
    internal void LayoutIfChanged()
    {
        if (LayoutUnchanged()) { LayoutSkips++; return; }
        LayoutPass();
    }

    bool LayoutUnchanged()
    {
        if (!m_Settled || m_Changes != m_ChangesSeen || World.Screen.Width != m_SeenW || World.Screen.Height != m_SeenH
            || !ReferenceEquals(TextMeasurer, m_SeenMeasurer))
            return false;
        var read = m_SettingsRead;
        for (int i = 0; i < read.Count; i++)
            if (read[i].LayoutSettingsChanged()) return false;
        return true;
    }

    void BeginPass()
    {
        LayoutPasses++;
        m_PassId = Interlocked.Increment(ref s_PassIds);
        m_SettingsRead.Clear();
        m_Recording = true;
        m_ChangesSeen = m_Changes;
        m_Settled = true; // an unkept read during the pass clears it
        m_SeenW = World.Screen.Width;
        m_SeenH = World.Screen.Height;
        m_SeenMeasurer = TextMeasurer;
    }

    void EndPass(bool done)
    {
        m_Recording = false;
        m_Settled &= done && m_Changes == m_ChangesSeen;
        m_ChangesSeen = m_Changes;
    }
}
