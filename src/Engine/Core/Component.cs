using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>A part of a scene object. Every component belongs to exactly one object for its whole life.</summary>
public abstract class Component : EngineObject
{
    // Joined by GameObject.AttachComponent before any callback runs; only a transform replaced in place lets go of it.
    internal GameObject m_GameObject = null!;
    // What the UI's hit test looks for in it (set by the constructors of those types), so the test reads a
    // flag instead of asking each component's type.
    internal byte m_HitRole;
    internal const byte HitGroup = 1, HitMask = 2, HitGraphic = 4;

    public GameObject gameObject => m_GameObject;

    public Transform transform => m_GameObject?.transform!;

    public override string name
    {
        get => m_GameObject?.name ?? "";
        set { if (m_GameObject != null) m_GameObject.name = value; }
    }

    public string tag
    {
        get => m_GameObject.tag;
        set => m_GameObject.tag = value;
    }

    public bool CompareTag(string t) => m_GameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => m_GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => m_GameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => m_GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => m_GameObject.GetComponentInParent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>Called once when the component joins its object, before any callback.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the owning object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when the object is finally destroyed (end of frame).</summary>
    internal virtual void OnFinalDestroy() { }

    /// <summary>Called after the object moved to another parent.</summary>
    internal virtual void OnParentChanged() { }
}
