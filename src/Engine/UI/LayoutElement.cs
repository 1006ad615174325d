using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Overrides the preferred size a layout group or size fitter sees; negative values mean "not set".</summary>
public class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;

    // The layout reads only these three.
    (bool, float, float) m_Kept;
    internal override void KeepLayoutSettings() => m_Kept = (ignoreLayout, preferredWidth, preferredHeight);
    internal override bool LayoutSettingsChanged() => m_Kept != (ignoreLayout, preferredWidth, preferredHeight);
}
