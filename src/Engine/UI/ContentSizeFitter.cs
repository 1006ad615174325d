/*
 * Resizes its own rect along each axis that is not Unconstrained, using the preferred size from
 * LayoutUtility. Width is set first, so the preferred height is asked for with the new width
 * already in place.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Sizes its own rect to its preferred size (the layout group's or the graphic's).</summary>
public class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    (FitMode, FitMode) m_Kept;
    internal override void KeepLayoutSettings() => m_Kept = (horizontalFit, verticalFit);
    internal override bool LayoutSettingsChanged() => m_Kept != (horizontalFit, verticalFit);

    internal void Fit()
    {
        UI.NoteSettingsRead(this);
        var rt = rectTransform;
        if (horizontalFit != FitMode.Unconstrained)
        {
            float w = LayoutUtility.GetPreferredSize(rt, 0);
            // The tolerance skips writes for mere rounding differences, leaving a rect that
            // already fits untouched.
            if (MathF.Abs(rt.rect.width - w) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            float h = LayoutUtility.GetPreferredSize(rt, 1);
            if (MathF.Abs(rt.rect.height - h) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        }
    }
}
