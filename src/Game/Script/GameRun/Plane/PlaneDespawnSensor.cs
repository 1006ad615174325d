namespace NitroLane;

/// <summary>The despawn trigger of a plane: the car's root entering it retires an old plane.</summary>
public class PlaneDespawnSensor : ScriptComponent
{
    private PlaneSpawnAction m_SpawnAction;

    protected override void Awake()
    {
        var parent = transform.parent;
        m_SpawnAction = parent != null ? parent.GetComponent<PlaneSpawnAction>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(GameTags.PlayerTag) && m_SpawnAction != null) m_SpawnAction.DespawnLastPlane();
    }
}
