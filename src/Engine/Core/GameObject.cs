using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>A node of the scene hierarchy: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal string m_Name;
    internal string m_Tag = "Untagged";
    internal bool m_ActiveSelf = true;
    bool m_ActiveInHierarchyValue;
    // Every behaviour keeps a copy, so the per-frame loops over scripts need not visit each script's object.
    internal bool m_ActiveInHierarchy
    {
        get => m_ActiveInHierarchyValue;
        set
        {
            if (m_ActiveInHierarchyValue != value) NoteUIStructureChange(null);
            m_ActiveInHierarchyValue = value;
            var comps = m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) b.m_ObjectActive = value;
        }
    }
    internal Scene? m_Scene;
    internal readonly List<Component> m_Components = new(2);
    // The hit-test roles of its components together: the UI's hit test skips the components of one with none.
    internal byte m_HitRoles;
    internal World m_World;
    /// <summary>Prototype objects (loaded templates) live outside every scene and never run.</summary>
    internal bool m_IsPrototype;
    /// <summary>Marked active as part of a fresh scene or copy whose creation callbacks have not run yet.</summary>
    internal bool m_PendingActivation;
    /// <summary>On a template's top object: what its copies are kept and reused by (its parsed document).</summary>
    internal object? m_TemplateKey;
    /// <summary>On a pool-made instance: its graph, kept for reuse once it is destroyed.</summary>
    internal RecycleRecord? m_Recycle;
    // The root of an instance a pool made: its destruction is counted, so the pools look for losses only then.
    internal bool m_PoolInstance;
    Transform m_Transform;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, World.Current, World.Current.ActiveSceneForNewObjects, null) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, World world, Scene? scene, Transform? rectTransformOverride)
    {
        m_Name = name;
        m_World = world;
        var t = rectTransformOverride ?? new Transform();
        m_Transform = t;
        t.m_GameObject = this;
        m_Components.Add(t);
        t.OnAttached();
        if (scene != null) world.AttachRoot(this, scene);
        m_ActiveInHierarchy = scene != null && !m_IsPrototype;
    }

    internal World World => m_World;

    public override string name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    public string tag
    {
        get => m_Tag;
        set => m_Tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer { get; set; }

    public Transform transform => m_Transform;

    public GameObject gameObject => this;

    public bool activeSelf => m_ActiveSelf;

    public bool activeInHierarchy => m_ActiveInHierarchy && !m_Destroyed;

    public Scene? scene => m_Scene;

    public bool CompareTag(string t) => m_Tag == t;

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        m_World.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == m_Transform.GetType()) return m_Transform;
            // A layout transform replaces the plain one in place, keeping the hierarchy.
            var nt = (Transform)Activator.CreateInstance(type)!;
            ReplaceTransform(nt);
            return nt;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c, runCallbacks: true);
        return c;
    }

    internal void AttachComponent(Component c, bool runCallbacks)
    {
        c.m_GameObject = this;
        if (c is Behaviour b) b.m_ObjectActive = m_ActiveInHierarchyValue;
        m_Components.Add(c);
        m_HitRoles |= c.m_HitRole;
        c.OnAttached();
        NoteUIStructureChange(c);
        if (runCallbacks && m_ActiveInHierarchy && !m_IsPrototype) m_World.OnComponentAdded(c);
    }

    internal void ReplaceTransform(Transform nt)
    {
        var old = m_Transform;
        nt.m_GameObject = this;
        nt.m_Parent = old.m_Parent;
        if (old.m_Parent != null)
        {
            int i = old.m_Parent.m_Children.IndexOf(old);
            old.m_Parent.m_Children[i] = nt;
        }
        nt.m_Children.AddRange(old.m_Children);
        foreach (var ch in old.m_Children) ch.m_Parent = nt;
        old.m_Children.Clear();
        nt.CopyLocalFrom(old);
        // The children kept matrices made through the old transform; the new one starts dirty, so its first
        // move would not reach them.
        foreach (var ch in nt.m_Children) ch.MarkDirty();
        m_Components[m_Components.IndexOf(old)] = nt;
        m_Transform = nt;
        RenderRegistry.MoveTo(old, nt);
        old.m_GameObject = null!; // destroyed with no object, as a component that never joined one
        old.m_Destroyed = true;
        nt.OnAttached();
        NoteUIStructureChange(nt);
    }

    /// <summary>Tells the UI that something its layout reads changed on this object (UI objects only).</summary>
    internal void NoteUIChange()
    {
        if (m_Transform != null && m_Transform.m_IsRect) m_World.UI.NoteChange();
    }

    /// <summary>
    /// Tells the UI that this object's activation or components changed (UI objects only; a canvas group
    /// counts on any object, as it fades the UI below it).
    /// </summary>
    internal void NoteUIStructureChange(Component? c)
    {
        if ((m_Transform != null && m_Transform.m_IsRect) || c is CanvasGroup) m_World.UI.NoteStructureChange();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) r.Add(t);
        return r.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array, for callers that reuse one list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
    }

    public IReadOnlyList<Component> Components => m_Components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in m_Transform.m_Children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        Collect(this, r, includeInactive);
        return r.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) in the same order as the array form, allocating nothing once the list has room.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.m_ActiveInHierarchy) return;
        foreach (var c in go.m_Components)
            if (c is T t && !c.m_Destroyed) into.Add(t);
        foreach (var ch in go.m_Transform.m_Children) Collect(ch.gameObject, into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = m_Transform; t != null; t = t.m_Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lookup ----

    /// <summary>An active object by name, or by a "A/B/C" path, in any loaded scene.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    // ---- internals ----

    internal void SetSceneRecursive(Scene? s)
    {
        m_Scene = s;
        foreach (var ch in m_Transform.m_Children) ch.gameObject.SetSceneRecursive(s);
    }

    internal void OnParentChanged()
    {
        m_World.RefreshActive(this);
        foreach (var c in m_Components) c.OnParentChanged();
    }

    public override string ToString() => m_Name;
}
