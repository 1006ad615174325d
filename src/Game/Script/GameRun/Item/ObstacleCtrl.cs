namespace NitroLane;

/// <summary>An obstacle that flies off, spinning, when the car hits it, and disappears after a moment.</summary>
public class ObstacleCtrl : ScriptComponent
{
    private bool m_Fly;
    private Vector3 m_ColliderPos;
    private GameObject m_Mesh;
    private Vector3 m_RotateVec = new(1f, 1f, 1f);
    public float FlySpeed = 10f;
    public float RotateSpeed = 2000f;
    private List<Vector3> m_MovePoints;
    public float ResetTime = 1f;

    private Timer m_ResetTimer;
    private Action m_ResetAction;

    public bool IsFly => m_Fly;

    protected override void Awake()
    {
        m_Mesh = BaseOption.FindChild(gameObject, "Mesh");
        m_ResetAction ??= ResetFly;
    }

    /// <summary>Starts the flight away from where the car body was; it ends <see cref="ResetTime"/> seconds later.</summary>
    public void ColliderFly(Vector3 pos)
    {
        m_ColliderPos = pos;
        m_Fly = true;
        // One reset per flight: a reset left over from an earlier flight must not hide the obstacle
        // after the pool has placed it again.
        CancelReset();
        m_ResetTimer = Timer.Register(ResetTime, m_ResetAction ??= ResetFly, null, false, false, this);
    }

    protected override void Update()
    {
        if (!m_Fly) return;
        var t = transform;
        var d = m_ColliderPos - t.position;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        t.Translate((d + new Vector3(0f, 1f, -0.8f)) * Time.deltaTime * FlySpeed, true);
        if (m_Mesh != null)
        {
            var axis = Vector3.Normalize(m_RotateVec);
            m_Mesh.transform.localRotation *= Quaternion.CreateFromAxisAngle(axis, 10f * MathUtil.Deg2Rad);
        }
    }

    // Handed back to the pool mid-flight: the next placement starts from rest.
    protected override void OnDisable()
    {
        CancelReset();
        if (!m_Fly) return;
        m_Fly = false;
        if (m_Mesh != null) m_Mesh.transform.rotation = Quaternion.Identity;
    }

    private void CancelReset()
    {
        var timer = m_ResetTimer;
        m_ResetTimer = null;
        timer?.Cancel();
    }

    private void ResetFly()
    {
        m_ResetTimer = null;
        m_Fly = false;
        if (m_Mesh != null) m_Mesh.transform.rotation = Quaternion.Identity;
        transform.localPosition = Vector3.Zero;
        gameObject.SetActive(false);
    }
}
