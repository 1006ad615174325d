namespace NitroLane;

/// <summary>Turns a piece's control points (the active descendants of "Points") into its way points and publishes them.</summary>
public class RoadWayPointsAction : AbstractRoleAction, ICloneCallback
{
    private List<Vector3> m_PointsPos = new();
    private List<Vector3> m_CurvePoints = new();
    private readonly List<Transform> m_Controls = new();
    private bool m_IsSpawnObj;

    public bool IsSpawnObj
    {
        get => m_IsSpawnObj;
        set => m_IsSpawnObj = value;
    }

    public List<Vector3> PointsPos => m_PointsPos;
    public List<Vector3> CurvePoints => m_CurvePoints;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    /// <summary>Samples the curve anew from the control points' current world positions and dispatches it.</summary>
    public List<Vector3> SpawnWayPoints()
    {
        AddPointPos();
        BezierCurveWidthUnlimitPoints();
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.AddWayPoints, m_CurvePoints);
        return m_CurvePoints;
    }

    public void AddPointPos()
    {
        m_PointsPos.Clear();
        var points = BaseOption.FindChild(gameObject, "Points");
        if (points == null) return;
        points.GetComponentsInChildren(false, m_Controls);
        foreach (var t in m_Controls)
            if (t.name != "Points") m_PointsPos.Add(t.position);
    }

    public void BezierCurveWidthUnlimitPoints()
    {
        m_CurvePoints.Clear();
        RoadCurve.Sample(m_PointsPos, m_CurvePoints);
    }

    // Room for the piece's control points (the holder too) and for their samples (one more per point at most, and the last point again).
    void ICloneCallback.AfterClone(object copy, IReadOnlyDictionary<object, object> map)
    {
        var points = BaseOption.FindChild(gameObject, "Points");
        int n = points != null ? CopyRoom.Below(points.transform) : 0;
        var c = (RoadWayPointsAction)copy;
        c.m_Controls.EnsureCapacity(n + 1);
        c.m_PointsPos.EnsureCapacity(n);
        c.m_CurvePoints.EnsureCapacity(n + 2);
    }

    public Vector3 UnlimitBezierCurve(List<Vector3> points, float t) => RoadCurve.UnlimitBezierCurve(points, t);
}
