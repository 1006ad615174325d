namespace NitroLane;

/// <summary>
/// Joins its primitives into one mesh drawn by the object's mesh renderer, so a model is one draw.
/// Copies of a template share the joined mesh.
/// </summary>
public class LowPolyModel : ScriptComponent
{
    // Read once, when the model is created: copies share the template's parts.
    [SharedOnCopy] public List<LowPolyPart> parts = new();

    // Keyed by the parts' content, compared field by field: looking up a copy's parts builds no key.
    private static readonly Dictionary<List<LowPolyPart>, Mesh> s_Built = new(new PartsComparer());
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
        lock (s_Gate)
        {
            if (s_Built.TryGetValue(parts, out var mesh)) return mesh;
            var b = new MeshBuilder();
            foreach (var p in parts)
            {
                var source = MeshBuilder.Shared(p.mesh);
                if (source == null) continue;
                var m = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(p.rotation)) * Matrix4x4.CreateTranslation(p.position);
                b.Append(source, m, p.color);
            }
            mesh = b.ToMesh(meshName);
            // A copy of the parts as they are now: the caller's list may change later.
            s_Built[Snapshot(parts)] = mesh;
            return mesh;
        }
    }

    private static List<LowPolyPart> Snapshot(List<LowPolyPart> parts)
    {
        var copy = new List<LowPolyPart>(parts.Count);
        foreach (var p in parts)
            copy.Add(p == null ? null : new LowPolyPart { mesh = p.mesh, position = p.position, rotation = p.rotation, scale = p.scale, color = p.color });
        return copy;
    }

    /// <summary>Two part lists are the same model when every part has the same mesh, placement and colour.</summary>
    private sealed class PartsComparer : IEqualityComparer<List<LowPolyPart>>
    {
        public bool Equals(List<LowPolyPart> a, List<LowPolyPart> b)
        {
            if (ReferenceEquals(a, b)) return true;
            if (a == null || b == null || a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++)
            {
                LowPolyPart x = a[i], y = b[i];
                if (ReferenceEquals(x, y)) continue;
                if (x == null || y == null) return false;
                if (!string.Equals(x.mesh, y.mesh, StringComparison.Ordinal) || x.position != y.position || x.rotation != y.rotation
                    || x.scale != y.scale || x.color.r != y.color.r || x.color.g != y.color.g || x.color.b != y.color.b || x.color.a != y.color.a)
                    return false;
            }
            return true;
        }

        public int GetHashCode(List<LowPolyPart> parts)
        {
            var h = new HashCode();
            h.Add(parts.Count);
            foreach (var p in parts)
            {
                if (p == null) { h.Add(0); continue; }
                h.Add(p.mesh == null ? 0 : StringComparer.Ordinal.GetHashCode(p.mesh));
                h.Add(p.position);
                h.Add(p.rotation);
                h.Add(p.scale);
                h.Add(p.color.r);
                h.Add(p.color.g);
                h.Add(p.color.b);
            }
            return h.ToHashCode();
        }
    }
}
