using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Base of the pointer-driven controls: interactable flag and the tint of a target graphic.</summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic the tint goes to; the graphic on the same object when none is set.</summary>
    public Graphic? targetGraphic;
    [SerializeField] bool m_Interactable = true;

    bool m_PointerDown, m_PointerInside;

    public bool interactable
    {
        get => m_Interactable;
        set { m_Interactable = value; UpdateTint(); }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool isPressed => m_PointerDown && m_PointerInside;

    /// <summary>Interactable itself and not turned off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable) return false;
        var groups = Groups();
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (!g.m_Enabled || g.m_Destroyed) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    // The canvas groups on this object and its ancestors, nearest first and in component order, as the
    // hierarchy stood at m_GroupsStructure. The tint asks every frame, and walking every ancestor's
    // components for them was most of a still UI's frame. Parenting and adding a canvas group anywhere count
    // as structure changes; a group's flags are read live.
    CanvasGroup[] m_Groups = Array.Empty<CanvasGroup>();
    UISystem? m_GroupsUI;
    int m_GroupsStructure;

    CanvasGroup[] Groups()
    {
        var ui = m_GameObject?.m_World.UI;
        if (ui != null && ReferenceEquals(ui, m_GroupsUI) && m_GroupsStructure == ui.StructureCount) return m_Groups;
        List<CanvasGroup>? found = null;
        for (var t = transform; t != null; t = t.m_Parent)
        {
            var comps = t.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g) (found ??= new List<CanvasGroup>()).Add(g);
        }
        var groups = found?.ToArray() ?? Array.Empty<CanvasGroup>();
        if (ui == null) return groups;
        m_Groups = groups;
        m_GroupsUI = ui;
        m_GroupsStructure = ui.StructureCount;
        return groups;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        m_PointerDown = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        m_PointerDown = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { m_PointerInside = true; UpdateTint(); }

    public virtual void OnPointerExit(PointerEventData eventData) { m_PointerInside = false; UpdateTint(); }

    Graphic? Target => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    internal void UpdateTint()
    {
        if (m_GameObject == null || transition != Transition.ColorTint) return;
        var g = Target;
        if (g == null) return;
        Color c = !IsInteractable() ? colors.disabledColor
            : isPressed ? colors.pressedColor
            : m_PointerInside ? colors.highlightedColor
            : colors.normalColor;
        g.m_Tint = c * colors.colorMultiplier;
    }

    protected override void OnUIEnable()
    {
        UI.Register(this);
        UpdateTint();
    }

    protected override void OnUIDisable()
    {
        m_PointerDown = false;
        m_PointerInside = false;
        UI.Unregister(this);
        var g = Target;
        if (g != null && transition == Transition.ColorTint) g.m_Tint = Color.white;
    }
}
