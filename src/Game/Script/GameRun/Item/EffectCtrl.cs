namespace NitroLane;

/// <summary>A pooled hit or explosion effect: one second after it is spawned it asks to be returned to its pool.</summary>
public class EffectCtrl : ScriptComponent
{
    public string EffectName = "";

    private Action m_DespawnAction;
    private readonly List<ParticleSystem> m_Particles = new();

    protected override void Awake() => m_DespawnAction ??= Despawn;

    public void Spawn()
    {
        m_DespawnAction ??= Despawn;
        gameObject.GetComponentsInChildren(true, m_Particles);
        foreach (var ps in m_Particles)
        {
            ps.Clear();
            ps.Play();
        }
        // Bound to the effect: one destroyed with its scene (whose objects a pool may later reuse) is not sent back.
        Timer.Register(1f, m_DespawnAction, null, false, false, this);
    }

    public void Despawn()
    {
        if (this == null) return;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.EffectDespawn, gameObject);
    }
}
