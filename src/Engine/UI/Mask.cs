using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Clips its subtree to its own rect; <see cref="showMaskGraphic"/> decides whether its own graphic shows.</summary>
public class Mask : UIBehaviour
{
    public bool showMaskGraphic = true;

    public Mask() => m_HitRole = HitMask;
}
