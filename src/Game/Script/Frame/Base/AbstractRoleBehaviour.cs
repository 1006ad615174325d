/*
 * Routes the engine callbacks to overridable hooks: Awake runs OnAwake then GetMemberReference,
 * the first frame reaches OnInit through OnStart, and destruction reaches DestroySelf through
 * OnBeforeDestroy. The animator helpers share m_Animator and check it for null, so a role without
 * an animator still runs.
 */
namespace NitroLane;

/// <summary>Base of the behaviours that own a set of actions; caches the first animator of its subtree.</summary>
public abstract class AbstractRoleBehaviour : ScriptComponent
{
    protected Animator m_Animator;

    /// <summary>
    /// The true argument includes inactive children, so a model that starts hidden is still found.
    /// An override that skips the base leaves the animator null until SetAnimator supplies one.
    /// </summary>
    public virtual void OnAwake() => m_Animator = GetComponentInChildren<Animator>(true);
    public virtual void OnStart() => OnInit();
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }

    public virtual void OnBeforeDestroy()
    {
        // Runs before the reference is dropped, so DestroySelf can still use the animator.
        DestroySelf();
        m_Animator = null;
    }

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
    [ForwardsTo(nameof(OnFixedUpdate))]
    protected override void FixedUpdate() => OnFixedUpdate();
    protected sealed override void OnDestroy() => OnBeforeDestroy();

    public AnimatorStateInfo GetAnimInof => m_Animator != null ? m_Animator.GetCurrentAnimatorStateInfo(0) : default;

    public AnimatorClipInfo[] GetAnimClipInof => m_Animator != null ? m_Animator.GetCurrentAnimatorClipInfo(0) : Array.Empty<AnimatorClipInfo>();

    public void SetAnimator(Animator animator) => m_Animator = animator;

    public void SetAnimBool(string animName, bool value)
    {
        if (m_Animator != null) m_Animator.SetBool(animName, value);
    }

    public void SetAnimTrigger(string animName)
    {
        if (m_Animator != null) m_Animator.SetTrigger(animName);
    }

    public void SetAnimFloat(string paraName, float value)
    {
        if (m_Animator != null) m_Animator.SetFloat(paraName, value);
    }

    /// <summary>
    /// Returns -1 when there is no animator, which a caller cannot tell from a parameter whose
    /// value is -1.
    /// </summary>
    public float GetAnimFloat(string paraName) => m_Animator != null ? m_Animator.GetFloat(paraName) : -1f;
}
