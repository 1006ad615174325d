using System.Numerics;

namespace NitroLane.Engine;

/// <summary>The front-most UI object under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject != null;
}
