namespace NitroLane;

/// <summary>
/// Base of the action components beside a behaviour (car, road piece, ground plane). The default
/// OnStart runs OnInit and the default OnBeforeDestroy runs DestroySelf, so overrides call the base.
/// </summary>
public abstract class AbstractRoleAction : ScriptComponent
{
    public virtual void OnAwake() { }
    public virtual void OnStart() => OnInit();
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnBeforeDestroy() => DestroySelf();
    public abstract void GetMemberReference();
    public abstract void OnInit();
    public abstract void DestroySelf();

    protected sealed override void Awake()
    {
        OnAwake();
        GetMemberReference();
    }

    protected sealed override void Start() => OnStart();
    [ForwardsTo(nameof(OnUpdate))]
    protected sealed override void Update() => OnUpdate();

    /// <summary>Not sealed: an action may declare its own physics-step handler, replacing this one.</summary>
    [ForwardsTo(nameof(OnFixedUpdate))]
    protected override void FixedUpdate() => OnFixedUpdate();

    protected sealed override void OnDestroy() => OnBeforeDestroy();
}
