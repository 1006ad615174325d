namespace NitroLane;

/// <summary>The spawn trigger of a piece: the car's root entering it asks for the next piece.</summary>
public class RoadSpawnSensro : ScriptComponent
{
    private RoadSpawnAction m_SpawnAction;

    protected override void Awake()
    {
        var parent = transform.parent;
        m_SpawnAction = parent != null ? parent.GetComponent<RoadSpawnAction>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(GameTags.PlayerTag) && m_SpawnAction != null) m_SpawnAction.SpawnNewRoad();
    }
}
