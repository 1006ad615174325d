namespace NitroLane;

/// <summary>The despawn trigger of a piece: the car's root entering it retires the piece behind.</summary>
public class RoadDespawnSensor : ScriptComponent
{
    private RoadSpawnAction m_SpawnAction;

    protected override void Awake()
    {
        var parent = transform.parent;
        m_SpawnAction = parent != null ? parent.GetComponent<RoadSpawnAction>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(GameTags.PlayerTag) && m_SpawnAction != null) m_SpawnAction.DespawnLastRoad();
    }
}
