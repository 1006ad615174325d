namespace NitroLane;

/// <summary>
/// Lays the ground planes beside the road one after another along z (each overlapping the one before)
/// and retires the third newest. Every plane is the same template.
/// </summary>
public class PlaneChangeAction : AbstractRoleAction
{
    private GameObject m_InitPlaneNow;
    public float FixOffsetPos = 8f;
    private GameObject m_PlaneNow;
    private GameObject m_PlaneNext;
    private GameObject m_NeedDestroyPlane;
    private float m_PlaneLength;
    private float m_PlaneY = -1.9f;

    private const float PlaneX = -90f;

    /// <summary>Where the scenery of placed planes is made, a few a frame; none makes it at once.</summary>
    public SpawnQueue Spawns { get; set; }

    public GameObject InitPlaneNow => m_InitPlaneNow;
    public GameObject PlaneNow => m_PlaneNow;
    public GameObject PlaneNext => m_PlaneNext;
    public GameObject NeedDestroyPlane => m_NeedDestroyPlane;
    public float PlaneLength => m_PlaneLength;

    // Found when created as well as on the first frame: the run manager sets the length before that frame.
    public override void GetMemberReference() => FindInitPlane();

    public override void OnInit() => FindInitPlane();

    public override void DestroySelf() { }

    private void FindInitPlane()
    {
        if (m_InitPlaneNow == null) m_InitPlaneNow = GameObject.FindWithTag(GameTags.InitPlaneTag);
    }

    /// <summary>The plane's extent along the road: its box collider's y size times its local y scale (it lies turned by −90° about x).</summary>
    public float GetPlaneLength(GameObject plane)
    {
        if (plane == null) return 0f;
        var box = plane.GetComponent<BoxCollider>();
        return box != null ? box.size.Y * plane.transform.localScale.Y : 0f;
    }

    public void InitPlane() => SetPlaneProperty();

    public void SetPlaneProperty()
    {
        FindInitPlane();
        m_PlaneLength = GetPlaneLength(m_InitPlaneNow);
    }

    public void InitPlaneSpawnEnv()
    {
        FindInitPlane();
        if (m_InitPlaneNow != null && m_InitPlaneNow.GetComponent<PlaneBehaviour>() == null)
            Log.Error("the initial plane has no PlaneBehaviour");
    }

    public GameObject SpawnNewPlane()
    {
        // Every draw selects the same template.
        Random.Range(1, 4);
        if (m_PlaneNow != null)
        {
            m_NeedDestroyPlane = m_PlaneNow;
            m_PlaneNow = m_PlaneNext;
        }
        var template = ResourcesMgr.Instance.Load(GameTags.PlaneModelPath, true, false);
        if (template == null)
        {
            Log.Error("no plane template " + GameTags.PlaneModelPath);
            return null;
        }
        m_PlaneNext = GameObjPool.Instance.CreateObj(template, PoolName.Plane, null);
        if (m_PlaneNext == null) return null;
        SetNextPlanePos();
        var beha = m_PlaneNext.GetComponent<PlaneBehaviour>();
        if (beha != null)
        {
            beha.SetSpawns(Spawns);
            beha.SpawnItemZones();
            beha.EnableSpawn(true);
            beha.EnableDespawn(true);
        }
        return m_PlaneNext;
    }

    private void SetNextPlanePos()
    {
        FindInitPlane();
        if (m_PlaneNow == null) m_PlaneNow = m_InitPlaneNow;
        var next = m_PlaneNext.transform;
        float nowZ = 0f;
        if (m_PlaneNow != null)
        {
            m_PlaneLength = GetPlaneLength(m_PlaneNow);
            nowZ = m_PlaneNow.transform.localPosition.Z;
        }
        next.localPosition += new Vector3(PlaneX, m_PlaneY, nowZ + m_PlaneLength - FixOffsetPos);
        next.localEulerAngles = new Vector3(-90f, 0f, 0f);
    }

    public void DespawnPlane()
    {
        if (m_NeedDestroyPlane != null && m_NeedDestroyPlane != m_InitPlaneNow)
        {
            m_NeedDestroyPlane.GetComponent<PlaneBehaviour>()?.DespawnPlane();
            return;
        }
        if (m_InitPlaneNow != null) m_InitPlaneNow.GetComponent<PlaneBehaviour>()?.DespawnEnvs();
    }
}
