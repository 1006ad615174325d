using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Builds low-poly meshes: primitives, road ribbons, wheels, and compounds of them. Every triangle is
/// wound so that cross(b - a, c - a) points outwards; vertices carry a colour (see <see cref="Color"/>).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> m_Vertices = new();
    readonly List<Vector3> m_Normals = new();
    readonly List<Color> m_Colors = new();
    readonly List<Vector2> m_Uv = new();
    readonly List<int> m_Triangles = new();

    /// <summary>Colour given to the vertices added from now on.</summary>
    public Color Color = Color.white;

    public int VertexCount => m_Vertices.Count;

    // ---- raw faces ----

    /// <summary>A flat triangle; its normal is its face normal.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = m_Vertices.Count;
        Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(1, 0));
        Vertex(c, n, new Vector2(1, 1));
        m_Triangles.Add(i); m_Triangles.Add(i + 1); m_Triangles.Add(i + 2);
    }

    /// <summary>A triangle turned so that it faces away from <paramref name="inside"/>.</summary>
    public void AddTriangleFacingAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = m_Vertices.Count;
        Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(1, 0));
        Vertex(c, n, new Vector2(1, 1));
        Vertex(d, n, new Vector2(0, 1));
        m_Triangles.Add(i); m_Triangles.Add(i + 1); m_Triangles.Add(i + 2);
        m_Triangles.Add(i); m_Triangles.Add(i + 2); m_Triangles.Add(i + 3);
    }

    void Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        m_Vertices.Add(p);
        m_Normals.Add(n);
        m_Colors.Add(Color);
        m_Uv.Add(uv);
    }

    // ---- shapes placed in the mesh ----

    /// <summary>An axis-aligned box (turned by <paramref name="rotation"/> about its centre).</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        Vector3 X = Vector3.Transform(Vector3.UnitX * h.X, q), Y = Vector3.Transform(Vector3.UnitY * h.Y, q), Z = Vector3.Transform(Vector3.UnitZ * h.Z, q);
        // For each face (n, u, v) with cross(u, v) = n.
        Face(center, X, Y, Z); Face(center, -X, Z, Y);
        Face(center, Y, Z, X); Face(center, -Y, X, Z);
        Face(center, Z, X, Y); Face(center, -Z, Y, X);
    }

    void Face(Vector3 c, Vector3 n, Vector3 u, Vector3 v) =>
        AddQuad(c + n - u - v, c + n + u - v, c + n + u + v, c + n - u + v);

    /// <summary>A faceted sphere.</summary>
    public void AddSphere(Vector3 center, float radius, int rings = 6, int segments = 10)
    {
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < segments; j++)
            {
                float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
                Vector3 a = center + Polar(t0, p0) * radius, b = center + Polar(t0, p1) * radius;
                Vector3 c = center + Polar(t1, p1) * radius, d = center + Polar(t1, p0) * radius;
                if (i > 0) AddTriangleFacingAway(a, b, c, center);
                if (i < rings - 1) AddTriangleFacingAway(a, c, d, center);
            }
        }
    }

    static Vector3 Polar(float theta, float phi) => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>A faceted cylinder (or, with a top radius of zero, a cone) standing on the y axis from <paramref name="bottom"/>.</summary>
    public void AddCylinder(Vector3 bottom, float radiusBottom, float radiusTop, float height, int segments = 10, bool caps = true)
    {
        segments = Math.Max(segments, 3);
        Vector3 top = bottom + Vector3.UnitY * height;
        Vector3 mid = bottom + Vector3.UnitY * (height * 0.5f);
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
            Vector3 d0 = new(MathF.Cos(p0), 0, MathF.Sin(p0)), d1 = new(MathF.Cos(p1), 0, MathF.Sin(p1));
            Vector3 b0 = bottom + d0 * radiusBottom, b1 = bottom + d1 * radiusBottom;
            Vector3 t0 = top + d0 * radiusTop, t1 = top + d1 * radiusTop;
            if (radiusTop <= 0)
            {
                AddTriangleFacingAway(b0, b1, top, mid);
                continue;
            }
            AddTriangleFacingAway(b0, b1, t1, mid);
            AddTriangleFacingAway(b0, t1, t0, mid);
            if (caps) AddTriangleFacingAway(top, t0, t1, mid);
        }
        if (!caps) return;
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
            Vector3 b0 = bottom + new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0)) * radiusBottom;
            Vector3 b1 = bottom + new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1)) * radiusBottom;
            AddTriangleFacingAway(bottom, b0, b1, mid);
        }
    }

    /// <summary>A wheel on the x axis: a dark tyre with a light hub on both sides.</summary>
    public void AddWheel(Vector3 center, float radius, float width, Color tyre, Color hub, int segments = 12)
    {
        float hw = width * 0.5f;
        float hubR = radius * 0.55f;
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
            Vector3 d0 = new(0, MathF.Cos(p0), MathF.Sin(p0)), d1 = new(0, MathF.Cos(p1), MathF.Sin(p1));
            Vector3 l = center - Vector3.UnitX * hw, r = center + Vector3.UnitX * hw;
            Color = tyre;
            AddTriangleFacingAway(l + d0 * radius, r + d0 * radius, r + d1 * radius, center);
            AddTriangleFacingAway(l + d0 * radius, r + d1 * radius, l + d1 * radius, center);
            // Side walls: tyre ring, then the hub disc.
            foreach (var (side, sx) in new[] { (r, 1f), (l, -1f) })
            {
                Vector3 inside = center - Vector3.UnitX * sx * width;
                Color = tyre;
                AddTriangleFacingAway(side + d0 * hubR, side + d0 * radius, side + d1 * radius, inside);
                AddTriangleFacingAway(side + d0 * hubR, side + d1 * radius, side + d1 * hubR, inside);
                Color = hub;
                AddTriangleFacingAway(side + Vector3.UnitX * sx * 0.001f, side + d0 * hubR, side + d1 * hubR, inside);
            }
        }
    }

    /// <summary>
    /// A road surface along <paramref name="centre"/> points (y up), <paramref name="width"/> wide, with optional
    /// kerbs (alternating kerb colour and white) at both edges.
    /// </summary>
    /// <remarks>Pieces laid end to end meet without a seam when each gets the shared end directions
    /// (<paramref name="startForward"/>, <paramref name="endForward"/>); otherwise the ends face their neighbour point.</remarks>
    public void AddRoad(Vector3[] centre, float width, Color surface, Color? kerb = null,
        float kerbWidth = 0.4f, Vector3? startForward = null, Vector3? endForward = null)
    {
        if (centre == null || centre.Length < 2) throw new ArgumentException("a road needs at least two centre points", nameof(centre));
        int n = centre.Length;
        var right = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 f = i == 0 ? startForward ?? centre[1] - centre[0]
                : i == n - 1 ? endForward ?? centre[n - 1] - centre[n - 2]
                : centre[i + 1] - centre[i - 1];
            f.Y = 0;
            if (f.LengthSquared() < 1e-10f) f = Vector3.UnitZ;
            var r = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(f));
            right[i] = Vector3.Normalize(r);
        }
        float half = width * 0.5f;
        Strip(centre, right, -half, half, 0f, surface, null);
        if (kerb is Color k)
        {
            Strip(centre, right, -half - kerbWidth, -half, 0.02f, k, Color.white);
            Strip(centre, right, half, half + kerbWidth, 0.02f, k, Color.white);
        }
    }

    void Strip(Vector3[] c, Vector3[] right, float from, float to, float lift, Color a, Color? b)
    {
        var up = Vector3.UnitY * lift;
        for (int i = 0; i + 1 < c.Length; i++)
        {
            Color = b is Color other && (i & 1) == 1 ? other : a;
            Vector3 l0 = c[i] + right[i] * from + up, r0 = c[i] + right[i] * to + up;
            Vector3 l1 = c[i + 1] + right[i + 1] * from + up, r1 = c[i + 1] + right[i + 1] * to + up;
            // Facing up: cross(l1 - l0, r1 - l0) ~ forward x right = up.
            AddQuad(l0, l1, r1, r0);
        }
    }

    /// <summary>Copies another mesh in, placed by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int start = m_Vertices.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            m_Vertices.Add(Vector3.Transform(mesh.vertices[i], transform));
            var n = mesh.normals != null ? Vector3.TransformNormal(mesh.normals[i], transform) : Vector3.UnitY;
            m_Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            m_Colors.Add(mesh.colors != null ? mesh.colors[i] * tint : tint);
            m_Uv.Add(mesh.uv != null ? mesh.uv[i] : Vector2.Zero);
        }
        foreach (int t in mesh.triangles) m_Triangles.Add(start + t);
    }

    public Mesh ToMesh(string? name = null) => new()
    {
        name = name,
        vertices = m_Vertices.ToArray(),
        normals = m_Normals.ToArray(),
        colors = m_Colors.ToArray(),
        uv = m_Uv.ToArray(),
        triangles = m_Triangles.ToArray(),
    };

    public void Clear()
    {
        m_Vertices.Clear(); m_Normals.Clear(); m_Colors.Clear(); m_Uv.Clear(); m_Triangles.Clear();
        Color = Color.white;
    }

    // ---- the built-in primitives, each of unit size and centred like the classic engine ones ----

    /// <summary>Names understood by <see cref="Primitive"/>.</summary>
    public static readonly string[] PrimitiveNames = { "cube", "sphere", "cylinder", "cone", "plane", "quad", "wheel" };

    /// <summary>A new mesh of a built-in primitive, or none for an unknown name.</summary>
    public static Mesh? Primitive(string? name)
    {
        var b = new MeshBuilder();
        string? key = name?.ToLowerInvariant();
        switch (key)
        {
            case "cube": b.AddBox(Vector3.Zero, Vector3.One); break;
            case "sphere": b.AddSphere(Vector3.Zero, 0.5f, 6, 10); break;
            case "cylinder": b.AddCylinder(new Vector3(0, -1, 0), 0.5f, 0.5f, 2f, 12); break;
            case "cone": b.AddCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0f, 1f, 10); break;
            case "plane": b.AddQuad(new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)); break;
            case "quad": b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)); break;
            case "wheel": b.AddWheel(Vector3.Zero, 0.5f, 0.3f, new Color(0.12f, 0.12f, 0.13f), new Color(0.75f, 0.75f, 0.78f)); break;
            default: return null;
        }
        var uv = b.m_Uv;
        // Flat primitives show a texture upright and unmirrored: u along +x, the image's top row at +y (quad) or far +z (plane).
        if (key == "quad")
            for (int i = 0; i < uv.Count; i++) uv[i] = new Vector2(b.m_Vertices[i].X + 0.5f, 0.5f - b.m_Vertices[i].Y);
        else if (key == "plane")
            for (int i = 0; i < uv.Count; i++) uv[i] = new Vector2((b.m_Vertices[i].X + 5f) / 10f, (5f - b.m_Vertices[i].Z) / 10f);
        return b.ToMesh(key);
    }

    static readonly Dictionary<string, Mesh> s_Shared = new(StringComparer.OrdinalIgnoreCase);
    static readonly object s_Gate = new();

    /// <summary>The one shared mesh of a built-in primitive (built on first use), or none.</summary>
    public static Mesh? Shared(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_Gate)
        {
            if (s_Shared.TryGetValue(name, out var m)) return m;
            m = Primitive(name);
            if (m != null) s_Shared[name] = m;
            return m;
        }
    }
}
