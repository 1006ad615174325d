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

    // Keyed by the control points and the settings, compared by value: a copy of a built piece looks its
    // mesh up through one probe key refilled in place, so creating a piece builds nothing once its mesh exists.
    private static readonly Dictionary<SurfaceKey, Mesh> s_Built = new();
    private static readonly object s_Gate = new();
    private static readonly SurfaceKey s_Probe = new();
    private static readonly List<Transform> s_Points = new();

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        var root = transform.parent != null ? transform.parent : transform;
        var points = root.Find("Points");
        if (renderer == null || points == null) return;
        lock (s_Gate)
        {
            var controls = s_Probe.Controls;
            controls.Clear();
            points.gameObject.GetComponentsInChildren(true, s_Points);
            foreach (var t in s_Points)
                if (t != points) controls.Add(root.InverseTransformPoint(t.position) - transform.localPosition);
            s_Points.Clear();
            if (controls.Count < 2) return;
            renderer.sharedMesh = Build(controls);
        }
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
        lock (s_Gate)
        {
            var probe = s_Probe;
            if (!ReferenceEquals(probe.Controls, controls))
            {
                probe.Controls.Clear();
                probe.Controls.AddRange(controls);
            }
            probe.Fill(this);
            if (s_Built.TryGetValue(probe, out var mesh)) return mesh;
            var centre = CentreLine(controls);
            var b = new MeshBuilder();
            b.AddRoad(centre.ToArray(), Width, SurfaceColor, KerbColor, KerbWidth);
            foreach (float offset in StripeOffsets) AddDashes(b, centre, offset);
            mesh = b.ToMesh(name + "Surface");
            s_Built[probe.Snapshot()] = mesh;
            return mesh;
        }
    }

    /// <summary>What a surface mesh is made of: the control points and every setting that shapes or colours it.</summary>
    private sealed class SurfaceKey : IEquatable<SurfaceKey>
    {
        public readonly List<Vector3> Controls = new();
        public float[] Stripes = Array.Empty<float>();
        public float Width, SurfaceY, KerbWidth, StripeWidth, DashLength;
        public int Samples;
        public Color Surface, Kerb, Stripe;

        public void Fill(RoadSurfaceMesh m)
        {
            Stripes = m.StripeOffsets ?? Array.Empty<float>();
            Width = m.Width;
            SurfaceY = m.SurfaceY;
            KerbWidth = m.KerbWidth;
            StripeWidth = m.StripeWidth;
            DashLength = m.DashLength;
            Samples = m.Samples;
            Surface = m.SurfaceColor;
            Kerb = m.KerbColor;
            Stripe = m.StripeColor;
        }

        public SurfaceKey Snapshot()
        {
            var copy = new SurfaceKey { Stripes = (float[])Stripes.Clone(), Width = Width, SurfaceY = SurfaceY, KerbWidth = KerbWidth,
                StripeWidth = StripeWidth, DashLength = DashLength, Samples = Samples, Surface = Surface, Kerb = Kerb, Stripe = Stripe };
            copy.Controls.AddRange(Controls);
            return copy;
        }

        public bool Equals(SurfaceKey o)
        {
            if (o is null || o.Controls.Count != Controls.Count || o.Stripes.Length != Stripes.Length) return false;
            for (int i = 0; i < Controls.Count; i++) if (Controls[i] != o.Controls[i]) return false;
            for (int i = 0; i < Stripes.Length; i++) if (Stripes[i] != o.Stripes[i]) return false;
            return Width == o.Width && SurfaceY == o.SurfaceY && KerbWidth == o.KerbWidth && StripeWidth == o.StripeWidth
                && DashLength == o.DashLength && Samples == o.Samples && Same(Surface, o.Surface) && Same(Kerb, o.Kerb) && Same(Stripe, o.Stripe);
        }

        static bool Same(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

        public override bool Equals(object obj) => Equals(obj as SurfaceKey);

        public override int GetHashCode()
        {
            var h = new HashCode();
            foreach (var c in Controls) h.Add(c);
            foreach (var f in Stripes) h.Add(f);
            h.Add(Width);
            h.Add(SurfaceY);
            h.Add(Samples);
            h.Add(KerbWidth);
            h.Add(StripeWidth);
            h.Add(DashLength);
            return h.ToHashCode();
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
