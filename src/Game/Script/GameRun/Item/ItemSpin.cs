namespace NitroLane;

/// <summary>Turns a pickup's visual about its vertical axis and lets it bob, so it catches the eye.</summary>
public class ItemSpin : ScriptComponent
{
    public float DegreesPerSecond = 120f;
    public float BobHeight = 0.15f;
    public float BobSpeed = 3f;

    private float m_Phase;
    private float m_BaseY;

    protected override void Awake() => m_BaseY = transform.localPosition.Y;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        m_Phase += dt * BobSpeed;
        var t = transform;
        var p = t.localPosition;
        p.Y = m_BaseY + MathF.Sin(m_Phase) * BobHeight;
        // One write of the pose: the object and its subtree are marked changed once a frame, not twice.
        t.SetLocalPositionAndRotation(p, t.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * dt * MathUtil.Deg2Rad));
    }
}
