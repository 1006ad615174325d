/*
 * Answers how large a rect wants to be and whether layout should skip it, by scanning the
 * components on its object. Layout groups call both methods while collecting and measuring
 * children, and a child that is itself a group measures its own children in turn. Settings are
 * noted with the UI system as they are read.
 */
using System.Numerics;

namespace NitroLane.Engine;

public static class LayoutUtility
{
    /// <summary>Preferred size of a rect along an axis (0 horizontal, 1 vertical).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float best = -1;
        ILayoutElement? element = null;
        ILayoutGroup? group = null;
        var comps = rt.gameObject.m_Components;
        var ui = rt.gameObject.m_World.UI;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed || c is Behaviour { m_Enabled: false }) continue;
            if (c is LayoutElement le)
            {
                ui.NoteSettingsRead(le);
                float v = axis == 0 ? le.preferredWidth : le.preferredHeight;
                // A negative value leaves the axis unset; with several set elements the last one
                // wins.
                if (v >= 0) best = v;
            }
            else if (c is ILayoutGroup g) group = g;
            else if (c is ILayoutElement e) element ??= e;
        }
        // An explicit LayoutElement size beats a group, and a group beats the first other element,
        // such as an Image.
        if (best >= 0) return best;
        if (group != null) return group.GetPreferredSize(axis);
        if (element != null) ui.NoteUnkeptRead(element);
        if (element != null) return axis == 0 ? element.preferredWidth : element.preferredHeight;
        return 0;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// One enabled LayoutElement with ignoreLayout is enough.
    /// </summary>
    internal static bool Ignored(RectTransform rt)
    {
        var comps = rt.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { m_Enabled: true } le)
            {
                rt.gameObject.m_World.UI.NoteSettingsRead(le);
                if (le.ignoreLayout) return true;
            }
        return false;
    }
}
