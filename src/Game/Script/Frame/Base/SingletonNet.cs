/*
 * Instance makes the component on first access and again whenever the held one compares equal to
 * null. The engine callbacks forward to empty hooks but are not sealed, so a subclass overriding a
 * callback must call the base to keep its hook running.
 */
namespace NitroLane;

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
    [ForwardsTo(nameof(OnUpdate))]
    protected override void Update() => OnUpdate();
    protected override void OnDestroy() => OnBeforeDestory();
}
