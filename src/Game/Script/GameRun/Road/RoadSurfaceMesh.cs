namespace NitroLane;

/// <summary>
/// The drawn surface of a road piece: a ribbon along the piece's curve (the control points under the
/// root's "Points"), with kerbs and dashed lane stripes. Copies of a template share one mesh.
/// </summary>
public class RoadSurfaceMesh : ScriptComponent
{
    public float Width = 9f;
    public float SurfaceY = -2f;
    public int Samples = 48;
    public float KerbWidth = 0.6f;
    /// <summary>Lateral offsets of the dashed lane stripes from the centre line.</summary>
    public float[] StripeOffsets = { -1.5f, 1.5f };
    public float StripeWidth = 0.18f;
    public float DashLength = 4f;
    public Color SurfaceColor = new(0.24f, 0.25f, 0.28f);
    public Color KerbColor = new(0.85f, 0.15f, 0.12f);
    public Color StripeColor = new(0.95f, 0.95f, 0.9f);

    private static readonly Dictionary<string, Mesh> s_Built = new();
    private static readonly object s_Gate = new();

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        var root = transform.parent != null ? transform.parent : transform;
        var points = root.Find("Points");
        if (renderer == null || points == null) return;
        var controls = new List<Vector3>();
        foreach (var t in points.gameObject.GetComponentsInChildren<Transform>(true))
            if (t != points) controls.Add(root.InverseTransformPoint(t.position) - transform.localPosition);
        if (controls.Count < 2) return;
        renderer.sharedMesh = Build(controls);
    }

    /// <summary>The centre line of the surface: the curve sampled finely, at the surface height.</summary>
    public List<Vector3> CentreLine(IReadOnlyList<Vector3> controls)
    {
        var line = new List<Vector3>(Samples + 1);
        for (int i = 0; i <= Samples; i++)
        {
            var p = RoadCurve.UnlimitBezierCurve(controls, i / (float)Samples);
            line.Add(new Vector3(p.X, SurfaceY, p.Z));
        }
        return line;
    }

    private Mesh Build(List<Vector3> controls)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in controls) sb.Append(c).Append(';');
        sb.Append(Width).Append(SurfaceY).Append(Samples).Append(KerbWidth).Append(string.Join(",", StripeOffsets)).Append(StripeWidth)
          .Append(DashLength).Append(SurfaceColor.r).Append(SurfaceColor.g).Append(SurfaceColor.b).Append(KerbColor.r).Append(StripeColor.r);
        string key = sb.ToString();
        lock (s_Gate)
        {
            if (s_Built.TryGetValue(key, out var mesh)) return mesh;
            var centre = CentreLine(controls);
            var b = new MeshBuilder();
            b.AddRoad(centre.ToArray(), Width, SurfaceColor, KerbColor, KerbWidth);
            foreach (float offset in StripeOffsets) AddDashes(b, centre, offset);
            mesh = b.ToMesh(name + "Surface");
            s_Built[key] = mesh;
            return mesh;
        }
    }

    // Dashes along a line beside the centre: a dash of DashLength, then a gap as long.
    private void AddDashes(MeshBuilder b, List<Vector3> centre, float offset)
    {
        var line = new List<Vector3>();
        float travelled = 0f;
        for (int i = 0; i < centre.Count; i++)
        {
            var f = i == 0 ? centre[1] - centre[0] : i == centre.Count - 1 ? centre[i] - centre[i - 1] : centre[i + 1] - centre[i - 1];
            f.Y = 0f;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(f)));
            var p = centre[i] + right * offset + new Vector3(0f, 0.012f, 0f);
            if (i > 0) travelled += Vector3.Distance(centre[i], centre[i - 1]);
            line.Add(p);
        }
        // Finer than the centre line so dashes have their own length.
        var fine = new List<Vector3> { line[0] };
        for (int i = 1; i < line.Count; i++)
        {
            float len = Vector3.Distance(line[i - 1], line[i]);
            int steps = Math.Max(1, (int)MathF.Ceiling(len / (DashLength * 0.5f)));
            for (int s = 1; s <= steps; s++) fine.Add(Vector3.Lerp(line[i - 1], line[i], s / (float)steps));
        }
        float along = 0f;
        var dash = new List<Vector3>();
        for (int i = 0; i < fine.Count; i++)
        {
            if (i > 0) along += Vector3.Distance(fine[i - 1], fine[i]);
            bool on = ((int)(along / DashLength) & 1) == 0;
            if (on) dash.Add(fine[i]);
            if ((!on || i == fine.Count - 1) && dash.Count >= 2)
            {
                b.AddRoad(dash.ToArray(), StripeWidth, StripeColor);
                dash.Clear();
            }
            else if (!on) dash.Clear();
        }
    }
}
