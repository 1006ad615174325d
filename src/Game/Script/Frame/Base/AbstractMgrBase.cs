namespace NitroLane;

/// <summary>
/// Base of the one manager that drives each scene. Created: OnAwake, GetMemberReference, then the
/// scene-change handler joins the event bus. First frame: OnStart, OnInit. Every frame: OnUpdate,
/// EnterNextLevel. Destroyed: OnBeforeDestroy, DestroySelf, then every handler registered through Listen and the
/// scene-change handler leave the bus.
/// </summary>
public abstract class AbstractMgrBase : ScriptComponent
{
    private float m_EnterNextLevelTimer = 0f;
    private float m_EnterNextLevelThreshold;
    private bool m_EnableEnterNextLevel = false;
    private readonly List<(ObserverEventType Type, ObserverEventContent Content, OnActionHandler Handler)> m_Listening = new();

    protected AbstractMgrBase()
    {
        m_EnterNextLevelThreshold = 1f;
    }

    public virtual void OnAwake() { }
    public virtual void OnUpdate() { }
    public virtual void OnStart() { }
    public virtual void OnBeforeDestroy() { }
    public abstract void GetMemberReference();
    public abstract void OnInit();
    public abstract void DestroySelf();

    /// <summary>The deferred loader close: once armed, closes the loader after the threshold has passed.</summary>
    public virtual void EnterNextLevel()
    {
        if (!m_EnableEnterNextLevel) return;
        if (m_EnterNextLevelTimer > m_EnterNextLevelThreshold)
        {
            SceneMgrMaster.Instance.CloseLoader();
            m_EnableEnterNextLevel = false;
        }
        else
        {
            m_EnterNextLevelTimer += Time.deltaTime;
        }
    }

    /// <summary>
    /// Registers a handler on the event bus for as long as this manager lives: it is removed after DestroySelf,
    /// so a manager cannot forget one of its registrations or remove it under another channel.
    /// </summary>
    protected void Listen(ObserverEventType type, ObserverEventContent content, OnActionHandler handler)
    {
        EventObserverMgr.Instance.RegisterAction(type, content, handler);
        m_Listening.Add((type, content, handler));
    }

    /// <summary>Arms the deferred loader close. The timer is never reset, so a second arming closes at once.</summary>
    protected void SetEnterNextLevelEnable(bool enable) => m_EnableEnterNextLevel = enable;

    private void EnterGameRunMethod(object parameter)
    {
        SceneMgrMaster.Instance.LoadScene((SceneType)parameter);
    }

    protected sealed override void Awake()
    {
        OnAwake();
        GetMemberReference();
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, EnterGameRunMethod);
    }

    protected sealed override void Start()
    {
        OnStart();
        OnInit();
    }

    protected sealed override void Update()
    {
        OnUpdate();
        EnterNextLevel();
    }

    protected sealed override void OnDestroy()
    {
        OnBeforeDestroy();
        DestroySelf();
        var bus = EventObserverMgr.Instance;
        foreach (var (type, content, handler) in m_Listening)
            bus.RemoveEventListener(type, content, handler);
        m_Listening.Clear();
        bus.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, EnterGameRunMethod);
    }
}
