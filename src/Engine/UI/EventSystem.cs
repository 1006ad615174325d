using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Routes the primary pointer to the front-most raycast target under it: down, up, click, enter/exit and
/// drags go to the nearest handler on the target or its ancestors. One per world.
/// Draw order decides "front-most": root canvases by sorting order, then children over parents and later
/// siblings over earlier ones.
/// </summary>
public sealed class EventSystem
{
    readonly UISystem m_UI;
    readonly PointerEventData m_Data = new();
    // The frame's hit test, answered from the last one while the pointer and the UI stand still.
    internal readonly KeptHitTest m_KeptHit = new();
    GameObject? m_Hover;
    bool m_Pressed;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    internal EventSystem(UISystem ui) => m_UI = ui;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem? current => World.CurrentOrNull?.UI.EventSystem;

    /// <summary>The object last found under the pointer.</summary>
    public GameObject? currentHovered => m_Hover;

    public PointerEventData pointerData => m_Data;

    /// <summary>Whether a UI raycast target is under the pointer now.</summary>
    public bool IsPointerOverGameObject() => m_UI.Raycast(m_UI.World.Input.PointerPosition) != null;

    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>The front-most raycast target under a screen point, or none.</summary>
    public GameObject? RaycastAll(Vector2 screen) => m_UI.Raycast(screen);

    internal void Process(InputState input)
    {
        var d = m_Data;
        Vector2 pos = input.PointerPosition;
        d.delta = pos - d.position;
        d.position = pos;
        d.button = PointerEventData.InputButton.Left;
        var hit = m_KeptHit.Raycast(m_UI, pos);
        d.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = pos };

        UpdateHover(hit);

        if (input.PointerDown) Press(hit, pos);

        if (m_Pressed && (input.PointerHeld || input.PointerUp)) Drag();

        if (input.PointerUp && m_Pressed) Release(hit);
        else if (!input.PointerHeld && m_Pressed) Release(hit); // the release was missed (focus loss)
    }

    void UpdateHover(GameObject? hit)
    {
        if (m_Hover == hit && (hit == null || hit.activeInHierarchy)) return;
        var d = m_Data;
        var old = m_Hover;
        m_Hover = hit;
        var oldH = FindHandler<IPointerExitHandler>(old);
        var newH = FindHandler<IPointerEnterHandler>(hit);
        d.pointerEnter = hit;
        if (ReferenceEquals(oldH, newH)) return;
        if (oldH != null) Guard(oldH, d, static (h, e) => h.OnPointerExit(e));
        if (newH != null) Guard(newH, d, static (h, e) => h.OnPointerEnter(e));
    }

    void Press(GameObject? hit, Vector2 pos)
    {
        var d = m_Data;
        m_Pressed = true;
        d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.rawPointerPress = hit;
        d.pointerPressRaycast = d.pointerCurrentRaycast;
        var down = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        d.pointerPress = down ?? OwnerOf(FindHandler<IPointerClickHandler>(hit));
        d.pointerDrag = OwnerOf(FindHandler<IDragHandler>(hit));
        if (d.pointerDrag != null) Execute<IInitializePotentialDragHandler>(d.pointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    void Drag()
    {
        var d = m_Data;
        if (d.pointerDrag == null) return; // gone meanwhile
        if (!d.dragging)
        {
            bool far = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= pixelDragThreshold * (float)pixelDragThreshold;
            if (!far) return;
            d.dragging = true;
            Execute<IBeginDragHandler>(d.pointerDrag, static (h, e) => h.OnBeginDrag(e));
            // A drag on something else than the pressed object cancels the press: no click after a scroll.
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                Execute<IPointerUpHandler>(d.pointerPress, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
        }
        if (d.dragging && d.pointerDrag != null) Execute<IDragHandler>(d.pointerDrag, static (h, e) => h.OnDrag(e));
    }

    void Release(GameObject? hit)
    {
        var d = m_Data;
        m_Pressed = false;
        var press = d.pointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var clickOwner = OwnerOf(FindHandler<IPointerClickHandler>(hit));
        if (press != null && d.eligibleForClick && press == clickOwner)
        {
            d.clickCount++;
            d.clickTime = m_UI.World.Clock.UnscaledTime;
            Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null) Execute<IEndDragHandler>(d.pointerDrag, static (h, e) => h.OnEndDrag(e));
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>Forgets objects that are going away.</summary>
    internal void Forget(GameObject go)
    {
        var d = m_Data;
        if (d.pointerPress == go) d.pointerPress = null;
        if (d.pointerDrag == go) { d.pointerDrag = null; d.dragging = false; }
        if (d.rawPointerPress == go) d.rawPointerPress = null;
        // The pointer's data outlives scenes: a button tapped to leave one would keep that whole scene (its
        // sprites and their GPU copies) reachable until the pointer next hovered something.
        if (d.pointerEnter == go) d.pointerEnter = null;
        if (d.pointerCurrentRaycast.gameObject == go) d.pointerCurrentRaycast = default;
        if (d.pointerPressRaycast.gameObject == go) d.pointerPressRaycast = default;
        if (m_Hover == go) m_Hover = null;
        m_KeptHit.Forget(go);
    }

    // ---- handler lookup ----

    static bool Live(Component c) => !c.m_Destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The nearest live handler of a kind on the object or its ancestors.</summary>
    internal static T? FindHandler<T>(GameObject? go) where T : class
    {
        if (go is null || go.m_Destroyed) return null;
        for (var t = go.transform; t != null; t = t.m_Parent)
        {
            var comps = t.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && Live(comps[i])) return h;
        }
        return null;
    }

    static GameObject? OwnerOf(object? handler) => (handler as Component)?.gameObject;

    /// <summary>Runs every live handler of a kind on one object; true when there was one.</summary>
    bool Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.m_Destroyed) return false;
        var comps = go.m_Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Live(comps[i])) continue;
            any = true;
            Guard(h, m_Data, call);
            if (i >= comps.Count) break;
        }
        return any;
    }

    GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.m_Destroyed) return null;
        for (var t = go.transform; t != null; t = t.m_Parent)
            if (Execute(t.gameObject, call)) return t.gameObject;
        return null;
    }

    static void Guard<T>(T h, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        try { call(h, d); }
        catch (Exception e) { Log.Error($"UI event handler {h.GetType().Name} failed: {e}"); }
    }
}
