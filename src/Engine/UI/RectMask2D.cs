using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Clips its subtree to its own rect.</summary>
public class RectMask2D : UIBehaviour
{
    public RectMask2D() => m_HitRole = HitMask;
}
