using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Triangle geometry on the CPU. Front faces wind so that cross(b - a, c - a) points out of the
/// surface. A backend uploads it once and again only after <see cref="MarkChanged"/>.
/// Shared by reference between copies, like any asset.
/// </summary>
public sealed class Mesh
{
    public string? name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Per-vertex normals; none means the renderer derives face normals.</summary>
    public Vector3[]? normals;
    /// <summary>Per-vertex colours multiplied with the material colour; none means white.</summary>
    public Color[]? colors;
    public Vector2[]? uv;
    /// <summary>Three indices per triangle.</summary>
    public int[] triangles = Array.Empty<int>();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned GPU resource.</summary>
    public object? NativeHandle;

    public int[] indices { get => triangles; set => triangles = value; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    public void MarkChanged()
    {
        Version++;
        Interlocked.Increment(ref s_Edits);
    }

    static int s_Edits;

    /// <summary>Bumped by every <see cref="MarkChanged"/> of any mesh: while it stands still, no mesh needs a look.</summary>
    internal static int Edits => Volatile.Read(ref s_Edits);

    /// <summary>Smallest box around the vertices.</summary>
    public Bounds bounds
    {
        get
        {
            if (vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Face normals spread onto the vertices (each vertex gets the sum of its faces' normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    /// <summary>Checks the arrays agree; returns the first problem or none.</summary>
    public string? Validate()
    {
        if (triangles.Length % 3 != 0) return $"mesh '{name}': {triangles.Length} indices is not a whole number of triangles";
        foreach (int i in triangles)
            if (i < 0 || i >= vertices.Length) return $"mesh '{name}': index {i} is outside its {vertices.Length} vertices";
        if (normals != null && normals.Length != vertices.Length) return $"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices";
        if (colors != null && colors.Length != vertices.Length) return $"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices";
        if (uv != null && uv.Length != vertices.Length) return $"mesh '{name}': {uv.Length} uvs for {vertices.Length} vertices";
        return null;
    }

    public override string? ToString() => name;
}
