namespace NitroLane;

/// <summary>Base of the scene controllers that a manager finds by name and commands.</summary>
public abstract class AbstractCtrlBase : ScriptComponent
{
    public abstract void OnInit();
    public abstract void DestroySelf();
    public abstract void GetMemberReference();
    public virtual void OnAwake() { }
    public virtual void OnUpdate() { }
    public virtual void OnStart() { }
    public virtual void OnBeforeDestroy() { }

    /// <summary>
    /// Opens the window <paramref name="type"/> full screen under the active object named <paramref name="canvas"/>
    /// and returns its object; with <paramref name="open"/> false closes it and returns none.
    /// </summary>
    public virtual GameObject OpenUIWindow(string canvas, string type, bool open)
    {
        if (open)
        {
            var parent = GameObject.Find(canvas);
            return UIViewMgr.Instance.OpenWindow(type, parent != null ? parent.transform : null, true);
        }
        UIViewMgr.Instance.CloseWindow(type);
        return null;
    }

    protected sealed override void Awake()
    {
        OnAwake();
        GetMemberReference();
    }

    protected sealed override void Start()
    {
        OnStart();
        OnInit();
    }

    [ForwardsTo(nameof(OnUpdate))]
    protected sealed override void Update() => OnUpdate();

    protected sealed override void OnDestroy()
    {
        OnBeforeDestroy();
        DestroySelf();
    }
}
