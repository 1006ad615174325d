namespace NitroLane.Engine;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed (at the end of the frame in which
/// destruction was requested) an object compares equal to none, so "is it still alive" checks
/// read as plain null checks.
/// </summary>
public abstract class EngineObject
{
    internal bool m_Destroyed;
    internal bool m_DestroyRequested;

    public virtual string name { get; set; } = "";

    public bool IsDestroyed => m_Destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.m_Destroyed;
        bool bNone = b is null || b.m_Destroyed;
        if (aNone || bNone) return aNone == bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.m_Destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : (obj is null && m_Destroyed);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Requests destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.m_Destroyed) return;
        World.Current.RequestDestroy(obj);
    }

    /// <summary>Marks a root object (or the root of the object's hierarchy) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (obj is null || obj.m_Destroyed) return;
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        go?.World.MoveToDontDestroy(go.transform.root.gameObject);
    }

    /// <summary>Deep copy of an object (a template or a live object) into the active scene.</summary>
    public static GameObject Instantiate(GameObject original) => World.Current.Instantiate(original, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent) => World.Current.Instantiate(original, parent, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) =>
        World.Current.Instantiate(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = World.Current.Instantiate(original, parent, false, deferAwake: true);
        go.transform.SetPositionAndRotation(position, rotation);
        World.Current.AwakeFresh(go);
        return go;
    }

    // The copy of a live component's object holds a copy of that component.
    public static T Instantiate<T>(T original) where T : Component
    {
        var go = World.Current.Instantiate(original.gameObject, null, false);
        return go.GetComponent<T>()!;
    }

    public static T Instantiate<T>(T original, Transform? parent) where T : Component
    {
        var go = World.Current.Instantiate(original.gameObject, parent, false);
        return go.GetComponent<T>()!;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
