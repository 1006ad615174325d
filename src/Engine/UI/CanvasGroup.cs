using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Alpha, interactivity and raycast blocking for a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public CanvasGroup() => m_HitRole = HitGroup;

    float IAlphaTarget.alpha { get => alpha; set => alpha = value; }
}
