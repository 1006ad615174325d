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

    [ForwardsTo(nameof(OnUpdate))]
    protected override void Update() => OnUpdate();

    protected override void OnDestroy()
    {
        BeforeOnDestroy();
        DestroySelf();
    }
}
