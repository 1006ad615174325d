namespace NitroLane;

/// <summary>A plain behaviour base: GetMemberReference when created, OnInit on the first frame, OnUpdate every frame, DestorySelf when destroyed.</summary>
public abstract class AbstractBehaviour : ScriptComponent
{
    public abstract void GetMemberReference();
    public abstract void OnInit();
    public abstract void DestorySelf();
    public abstract void OnUpdate();

    protected sealed override void Awake() => GetMemberReference();
    protected sealed override void Start() => OnInit();
    protected sealed override void Update() => OnUpdate();
    protected sealed override void OnDestroy() => DestorySelf();
}
