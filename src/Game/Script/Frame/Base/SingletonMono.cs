namespace NitroLane;

/// <summary>
/// A singleton component. The first access (or the first after it was destroyed) makes a surviving
/// object named after the class and adds the component to it.
/// </summary>
public class SingletonMono<T> : ScriptComponent where T : SingletonMono<T>, new()
{
    protected static T instance;

    public static T Instance
    {
        get
        {
            if (instance == null) instance = SingletonObject.Make<T>();
            return instance;
        }
    }

    /// <summary>True when an instance exists and is alive, without making one.</summary>
    public static bool HasInstance => instance != null;

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnBeforeDestroy() { }

    protected override void Awake() => OnAwake();
    protected override void Start() => OnStart();
    protected override void Update() => OnUpdate();
    protected override void OnDestroy() => OnBeforeDestroy();
}

/// <summary>The same as <see cref="SingletonMono{T}"/>, with its destroy hook named OnBeforeDestory.</summary>
public class SingletonNet<T> : ScriptComponent where T : SingletonNet<T>, new()
{
    protected static T instance;

    public static T Instance
    {
        get
        {
            if (instance == null) instance = SingletonObject.Make<T>();
            return instance;
        }
    }

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnBeforeDestory() { }

    protected override void Awake() => OnAwake();
    protected override void Start() => OnStart();
    protected override void Update() => OnUpdate();
    protected override void OnDestroy() => OnBeforeDestory();
}

/// <summary>Makes the surviving object of a singleton component: named after the class, kept across scene loads.</summary>
internal static class SingletonObject
{
    public static T Make<T>() where T : ScriptComponent, new()
    {
        var go = new GameObject(typeof(T).Name);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
