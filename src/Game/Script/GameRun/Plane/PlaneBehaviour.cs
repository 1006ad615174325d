namespace NitroLane;

/// <summary>On the root of every ground plane: its scenery and trigger flags.</summary>
public class PlaneBehaviour : AbstractRoleBehaviour
{
    public bool IsInitPlane;
    private bool m_IsSpawnObj;
    private PlaneEnvZoneAction m_PlaneEnvZoneAction;
    private PlaneSpawnAction m_PlaneSpawnAction;

    public PlaneEnvZoneAction EnvZoneAction => m_PlaneEnvZoneAction ??= GetComponent<PlaneEnvZoneAction>();
    public PlaneSpawnAction SpawnAction => m_PlaneSpawnAction ??= GetComponent<PlaneSpawnAction>();

    public override void GetMemberReference()
    {
        m_PlaneEnvZoneAction = GetComponent<PlaneEnvZoneAction>();
        m_PlaneSpawnAction = GetComponent<PlaneSpawnAction>();
    }

    public override void OnInit() { }
    public override void DestroySelf() { }

    /// <summary>Retires the scenery and returns the plane to its pool.</summary>
    public void DespawnPlane()
    {
        DespawnEnvs();
        GameObjPool.Instance.DestroyObj(gameObject, PoolName.Plane);
    }

    /// <summary>Where the plane's scenery is made, a few a frame; none makes it at once.</summary>
    public void SetSpawns(SpawnQueue spawns)
    {
        var env = EnvZoneAction;
        if (env != null) env.Spawns = spawns;
    }

    public void DespawnEnvs() => EnvZoneAction?.DespawnItems();

    /// <summary>A reused plane fills its zones at once; a new one does so shortly after its first frame.</summary>
    public void SpawnItemZones()
    {
        var env = EnvZoneAction;
        if (env != null && env.IsSpawnObj) env.SpawnItem();
    }

    public void EnableSpawn(bool enable) { if (SpawnAction != null) SpawnAction.EnableSpawn = enable; }
    public void EnableDespawn(bool enable) { if (SpawnAction != null) SpawnAction.EnableDespawn = enable; }
    public void InitSpawnEnv() { }
    public void InitPlane() { }
}
