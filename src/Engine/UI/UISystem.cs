using System.Numerics;
using System.Runtime.CompilerServices;

namespace NitroLane.Engine;

/// <summary>
/// The UI of one world: live canvases, controls and scroll views, the layout pass, pointer hit tests and the
/// event system. Per frame: <see cref="ProcessInput"/> right after the backend set the input (so controls
/// react before the game's updates), then <see cref="LateUpdate"/> after the late updates (scroll gliding,
/// tints, layout), then the draw walk (<see cref="CanvasRenderer"/>).
/// </summary>
public sealed partial class UISystem
{
    public World World { get; }
    public EventSystem EventSystem { get; }
    /// <summary>Text widths for wrapping and preferred sizes; the window backend sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    readonly List<Canvas> m_Canvases = new();
    readonly List<Canvas> m_Roots = new();
    readonly List<Selectable> m_Selectables = new();
    readonly List<ScrollRect> m_Scrolls = new();
    internal readonly List<GuiLabel> m_GuiLabels = new();
    int m_RegisterCounter;
    bool m_InputProcessed;
    // What the late pass's layout was made for: nothing changes the UI between it and the draw walk of
    // the same frame, unless the view's size or the text measurer changed in between.
    int m_LaidOutFrame = -1, m_LaidOutW, m_LaidOutH;
    // Content size fitters and layout groups that exist in the world (live or not): without any, the layout
    // pass skips looking for them on every object.
    int m_Fitters, m_Groups;
    ITextMeasurer? m_LaidOutMeasurer;

    internal UISystem(World world)
    {
        World = world;
        EventSystem = new EventSystem(this);
    }

    /// <summary>Root canvases in draw order (back to front), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> RootCanvases => m_Roots;

    internal void Register(Canvas c) { if (!m_Canvases.Contains(c)) { c.m_RegisterOrder = ++m_RegisterCounter; m_Canvases.Add(c); } }
    internal void Unregister(Canvas c) { m_Canvases.Remove(c); m_Roots.Remove(c); }
    internal void Register(Selectable s) { if (!m_Selectables.Contains(s)) m_Selectables.Add(s); }
    internal void Unregister(Selectable s) => m_Selectables.Remove(s);
    internal void Register(ScrollRect s) { if (!m_Scrolls.Contains(s)) m_Scrolls.Add(s); }
    internal void Unregister(ScrollRect s) => m_Scrolls.Remove(s);

    /// <summary>Routes this frame's pointer to the UI. Runs once per frame; the late pass runs it if nobody did.</summary>
    public void ProcessInput()
    {
        if (m_InputProcessed) return;
        m_InputProcessed = true;
        LayoutIfChanged();
        EventSystem.Process(World.Input);
    }

    /// <summary>After the late updates: pointer routing if still due, scroll gliding, control tints, layout.</summary>
    internal void LateUpdate()
    {
        if (!m_InputProcessed) ProcessInput();
        m_InputProcessed = false;
        float dt = World.Clock.UnscaledDeltaTime;
        for (int i = m_Scrolls.Count - 1; i >= 0; i--)
        {
            if (i >= m_Scrolls.Count) continue;
            var s = m_Scrolls[i];
            try { s.Tick(dt); }
            catch (Exception e) { Log.Error($"scroll view '{s.name}' failed: {e}"); }
        }
        for (int i = 0; i < m_Selectables.Count; i++) m_Selectables[i].UpdateTint();
        LayoutIfChanged();
        m_LaidOutFrame = World.Clock.FrameCount;
        m_LaidOutW = World.Screen.Width;
        m_LaidOutH = World.Screen.Height;
        m_LaidOutMeasurer = TextMeasurer;
    }

    /// <summary>The layout, unless this frame's late pass made it for the same view and measurer.</summary>
    internal void EnsureLayout()
    {
        if (m_LaidOutFrame == World.Clock.FrameCount && m_LaidOutW == World.Screen.Width && m_LaidOutH == World.Screen.Height
            && ReferenceEquals(m_LaidOutMeasurer, TextMeasurer))
            return;
        LayoutIfChanged();
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Transform && c.m_GameObject != null) EventSystem.Forget(c.m_GameObject);
    }

    // ---- layout ----

    void SortRoots()
    {
        m_Roots.Clear();
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            if (c.m_Destroyed || !c.isActiveAndEnabled || c.FindParentCanvas() != null) continue;
            NoteSettingsRead(c);
            int j = m_Roots.Count;
            m_Roots.Add(c);
            while (j > 0 && Before(c, m_Roots[j - 1])) { m_Roots[j] = m_Roots[j - 1]; j--; }
            m_Roots[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.m_RegisterOrder < b.m_RegisterOrder);

    /// <summary>
    /// Sizes root canvases to the screen, fits content sizes (children first), then places every rect. Always
    /// runs; the frame's own passes skip it while nothing it reads changed (<see cref="LayoutIfChanged"/>).
    /// </summary>
    public void LayoutPass()
    {
        BeginPass();
        bool done = false;
        try
        {
            LayoutAll();
            done = true;
        }
        finally { EndPass(done); }
    }

    void LayoutAll()
    {
        SortRoots();
        var screen = World.Screen;
        for (int i = 0; i < m_Roots.Count; i++)
        {
            var c = m_Roots[i];
            c.FitToScreen(screen);
            if (m_Fitters > 0) Fit(c.transform);
            if (m_Groups > 0) Arrange(c.transform);
            else Sync(c.transform);
        }
    }

    internal void CountLayoutPart(UIBehaviour b, int change)
    {
        if (b is ContentSizeFitter) m_Fitters += change;
        if (b is ILayoutGroup) m_Groups += change;
    }

    // Arrange without layout groups: every rect's anchored placement, parents first.
    static void Sync(Transform t)
    {
        if (t is RectTransform rt) rt.Sync();
        var ch = t.m_Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].gameObject.m_ActiveInHierarchy) Sync(ch[i]);
    }

    static void Fit(Transform t)
    {
        var ch = t.m_Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].gameObject.m_ActiveInHierarchy) Fit(ch[i]);
        var comps = t.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.m_Enabled && !f.m_Destroyed) f.Fit();
    }

    static void Arrange(Transform t)
    {
        if (t is RectTransform rt) rt.Sync();
        var comps = t.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour { m_Enabled: true, m_Destroyed: false } and ILayoutGroup g) g.Arrange();
        var ch = t.m_Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].gameObject.m_ActiveInHierarchy) Arrange(ch[i]);
    }

    // ---- hit tests ----

    /// <summary>The front-most raycast target under a screen point (pixels, origin bottom-left), or none.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        SortRoots();
        for (int i = m_Roots.Count - 1; i >= 0; i--)
        {
            var c = m_Roots[i];
            var gr = c.GetComponent<GraphicRaycaster>();
            if (gr != null && !gr.enabled) continue;
            var hit = RaycastTree(c.transform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? RaycastTree(Transform t, Vector2 screen)
    {
        var go = t.gameObject;
        if (!go.m_ActiveInHierarchy) return null;
        Graphic? g = null;
        if (go.m_HitRoles != 0)
        {
            var comps = go.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                int role = c.m_HitRole;
                if (role == 0 || c.m_Destroyed) continue;
                if (role == Component.HitGroup)
                {
                    var cg = Unsafe.As<CanvasGroup>(c);
                    if (cg.m_Enabled && !cg.blocksRaycasts) return null;
                }
                else if (role == Component.HitMask)
                {
                    if (Unsafe.As<Behaviour>(c).m_Enabled && !Contains((RectTransform)t, screen)) return null;
                }
                else if (g == null) g = Unsafe.As<Graphic>(c);
            }
        }
        var ch = t.m_Children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(ch[i], screen);
            if (hit != null) return hit;
        }
        if (g != null && g.m_Enabled && g.raycastTarget && Contains((RectTransform)t, screen)) return go;
        return null;
    }

    static bool Contains(RectTransform rt, Vector2 screen) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out var local) && rt.rect.Contains(local);
}
