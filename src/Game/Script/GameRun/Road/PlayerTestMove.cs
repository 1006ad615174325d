namespace NitroLane;

/// <summary>A development aid: walks its object along a curve preview's points at a fixed speed.</summary>
public class PlayerTestMove : ScriptComponent
{
    public BezierCurve Curve;
    public float Speed = 10f;

    private int m_Index;

    protected override void Update()
    {
        var points = Curve != null ? Curve.pointList : null;
        if (points == null || points.Count == 0) return;
        if (m_Index >= points.Count) m_Index = 0;
        var t = transform;
        t.position = MathUtil.MoveTowards(t.position, points[m_Index], Speed * Time.deltaTime);
        if (Vector3.DistanceSquared(t.position, points[m_Index]) < 1e-4f) m_Index++;
    }
}
