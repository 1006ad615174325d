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
    [ForwardsTo(nameof(OnUpdate))]
    protected override void Update() => OnUpdate();
    protected override void OnDestroy() => OnBeforeDestroy();
}
