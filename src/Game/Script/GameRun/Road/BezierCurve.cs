/*
 * Awake collects the active transforms under the "Points" child once; Update then resamples their
 * current world positions into pointList, so moving a control bends the line at the next update.
 * PlayerTestMove walks pointList, which is filled even without a lineRenderer.
 */
namespace NitroLane;

/// <summary>A line preview of a road piece's curve: samples its control points every frame and draws them.</summary>
public class BezierCurve : ScriptComponent
{
    public Transform PointsParent;
    public LineRenderer lineRenderer;
    public int vectexCount;
    public List<Transform> positions = new();
    public List<Vector3> pointList;
    public PlayerTestMove player;

    private readonly List<Vector3> m_Controls = new();

    protected override void Awake()
    {
        vectexCount = 0;
        positions.Clear();
        if (PointsParent == null) return;
        var points = PointsParent.Find("Points");
        if (points == null) return;
        foreach (var t in points.gameObject.GetComponentsInChildren<Transform>(true))
            if (t.name != "Points" && ActiveBelow(t, points)) positions.Add(t);
        vectexCount = positions.Count;
    }

    /// <summary>
    /// Tests activeSelf from t up to and including top, ignoring higher parents, so controls still
    /// count while an object above top is inactive.
    /// </summary>
    private static bool ActiveBelow(Transform t, Transform top)
    {
        for (; t != null && t != top; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return top.gameObject.activeSelf;
    }

    protected override void Start()
    {
        pointList = new List<Vector3>();
        if (lineRenderer != null)
        {
            lineRenderer.startWidth = 0.1f;
            lineRenderer.endWidth = 0.1f;
        }
    }

    protected override void Update()
    {
        if (pointList == null) return;
        pointList.Clear();
        m_Controls.Clear();
        foreach (var p in positions) if (p != null) m_Controls.Add(p.position);
        // Four controls give six points: t = 0, 0.25, 0.5, 0.75 and 1, then the last control
        // again.
        RoadCurve.Sample(m_Controls, pointList);
        if (lineRenderer == null) return;
        // Resized before the loop because SetPosition needs an existing slot.
        if (lineRenderer.positionCount != pointList.Count) lineRenderer.positionCount = pointList.Count;
        for (int i = 0; i < pointList.Count; i++) lineRenderer.SetPosition(i, pointList[i]);
    }
}
