namespace NitroLane;

/// <summary>Base of every view: maps the engine's lifecycle onto a fixed set of hooks.</summary>
public class UIBase : ScriptComponent
{
    /// <summary>Length of the view's show animation in seconds.</summary>
    public float Duration = 0.2f;

    /// <summary>The show animation was built (built once, then replayed).</summary>
    public bool EffectHaveSet;

    /// <summary>The kept show animation, replayed forwards to show and backwards to hide.</summary>
    internal Tween m_ShowTween;

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void BeforeOnDestroy() { }
    /// <summary>Called by the window manager just before the view is hidden.</summary>
    public virtual void InActive() { }
    public virtual void OnInit() { }
    public virtual void GetMemberReference() { }
    public virtual void DestroySelf() { }

    protected override void Awake()
    {
        OnAwake();
        GetMemberReference();
    }

    protected override void Start()
    {
        OnStart();
        OnInit();
    }

    protected override void Update() => OnUpdate();

    protected override void OnDestroy()
    {
        BeforeOnDestroy();
        DestroySelf();
    }
}

/// <summary>A screen view with its centre container.</summary>
public class UISceneBase : UIBase
{
    public Transform Container_Center;

    public override void DestroySelf() { }
    public override void GetMemberReference() { }
    public override void OnInit() { }
}

/// <summary>A dialog shown over a screen, registered with the window manager under its path.</summary>
public class UIWindowBase : UIBase
{
    public WindowUIContainerType containerType = WindowUIContainerType.Center;
    public WindowShowStyle showStyle = WindowShowStyle.Normal;
    public string CurrentUIType;
    public string m_NextOpenWindow = "";

    public override void BeforeOnDestroy()
    {
        base.BeforeOnDestroy();
        LayerUIMgr.Instance.CheckOpenWindow();
    }

    public virtual void Close() => Log.Info("Close");

    public override void OnInit() { }
    public override void GetMemberReference() { }
    public override void DestroySelf() { }
}

/// <summary>
/// The standard window: a dimming "Background" image, a "ScaleContent" panel that scales, and an optional
/// "CloseBut" button that asks for the window to be closed.
/// </summary>
public class UIOpenWindowsBase : UIWindowBase
{
    public string WindowName;
    public Image BackgroundImg;
    public GameObject ScaleContent;
    protected Button m_CloseBut;

    public Button CloseButton => m_CloseBut;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        BackgroundImg = BaseOption.FindChild<Image>(gameObject, "Background");
        ScaleContent = BaseOption.FindChild(gameObject, "ScaleContent");
        m_CloseBut = BaseOption.FindChild<Button>(gameObject, "CloseBut");
        if (m_CloseBut != null) m_CloseBut.onClick.AddListener(CloseButClick);
    }

    public virtual void CloseButClick() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, WindowName);

    public override void OnInit() { }
    public override void DestroySelf() { }
}
