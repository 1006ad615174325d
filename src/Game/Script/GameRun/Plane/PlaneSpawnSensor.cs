namespace NitroLane;

/// <summary>The spawn trigger of a plane: the car's root entering it asks for the next plane.</summary>
public class PlaneSpawnSensor : ScriptComponent
{
    private PlaneSpawnAction m_SpawnAction;

    protected override void Awake()
    {
        var parent = transform.parent;
        m_SpawnAction = parent != null ? parent.GetComponent<PlaneSpawnAction>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(GameTags.PlayerTag) && m_SpawnAction != null) m_SpawnAction.SpawnNewPlane();
    }
}
