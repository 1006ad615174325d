namespace NitroLane;

/// <summary>One primitive of a <see cref="LowPolyModel"/>: a built-in mesh placed, turned, scaled and coloured.</summary>
[Settings]
public class LowPolyPart
{
    public string mesh = "cube";
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public Color color = Color.white;
}

/// <summary>
/// Joins its primitives into one mesh drawn by the object's mesh renderer, so a model is one draw.
/// Copies of a template share the joined mesh.
/// </summary>
public class LowPolyModel : ScriptComponent
{
    public List<LowPolyPart> parts = new();

    private static readonly Dictionary<string, Mesh> s_Built = new();
    private static readonly object s_Gate = new();

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || parts == null || parts.Count == 0) return;
        renderer.sharedMesh = Build(parts, name);
    }

    /// <summary>The joined mesh of the parts; the same parts give the same mesh object.</summary>
    public static Mesh Build(List<LowPolyPart> parts, string meshName)
    {
        string key = Key(parts);
        lock (s_Gate)
        {
            if (s_Built.TryGetValue(key, out var mesh)) return mesh;
            var b = new MeshBuilder();
            foreach (var p in parts)
            {
                var source = MeshBuilder.Shared(p.mesh);
                if (source == null) continue;
                var m = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(p.rotation)) * Matrix4x4.CreateTranslation(p.position);
                b.Append(source, m, p.color);
            }
            mesh = b.ToMesh(meshName);
            s_Built[key] = mesh;
            return mesh;
        }
    }

    private static string Key(List<LowPolyPart> parts)
    {
        var sb = new System.Text.StringBuilder(parts.Count * 64);
        foreach (var p in parts)
            sb.Append(p.mesh).Append(p.position).Append(p.rotation).Append(p.scale).Append(p.color.r).Append(',').Append(p.color.g).Append(',').Append(p.color.b).Append(';');
        return sb.ToString();
    }
}
