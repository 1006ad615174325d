using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>A mesh uploaded to the GPU; kept in <see cref="Mesh.NativeHandle"/> and re-uploaded when the mesh changes.</summary>
internal sealed class GpuMesh
{
    public RL.Mesh Mesh;
    public int Version;
    public int Slot;
    /// <summary>The mesh's box in its own space, kept with the upload so culling reads no vertices per frame.</summary>
    public Vector3 Center, Extents;
    public bool Loaded;
    public bool Tried;
    public required GpuResources Owner;
    public required WeakReference<Mesh> Source;
}

internal sealed class GpuTexture
{
    public RL.Texture2D Texture;
    public required GpuResources Owner;
    public required WeakReference<Texture2D> Source;
}

/// <summary>
/// Uploads meshes and textures once. The GPU copy of one whose engine object has been collected (a scene's sprites
/// once the scene is gone and its resources are read afresh) is freed by <see cref="Sweep"/>; the rest go with the window.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    readonly List<GpuMesh> m_Meshes = new(64);
    readonly List<GpuTexture> m_Textures = new(64);
    readonly Stack<int> m_FreeSlots = new();
    readonly HashSet<string> m_FailedTextures = new();
    readonly HashSet<Texture2D> m_Unreadable = new(ReferenceEqualityComparer.Instance);
    bool m_Disposed;

    public bool IsDisposed => m_Disposed;

    public int MeshCount => m_Meshes.Count;

    public int TextureCount => m_Textures.Count;

    /// <summary>Frees the GPU copies of meshes and textures nothing refers to any more; returns how many.</summary>
    public int Sweep()
    {
        int freed = 0;
        for (int i = m_Meshes.Count - 1; i >= 0; i--)
        {
            var g = m_Meshes[i];
            if (g.Source.TryGetTarget(out _)) continue;
            if (g.Loaded) RL.Raylib.UnloadMesh(g.Mesh);
            g.Loaded = false;
            m_FreeSlots.Push(g.Slot);
            m_Meshes[i] = m_Meshes[^1];
            m_Meshes.RemoveAt(m_Meshes.Count - 1);
            freed++;
        }
        for (int i = m_Textures.Count - 1; i >= 0; i--)
        {
            var t = m_Textures[i];
            if (t.Source.TryGetTarget(out _)) continue;
            RL.Raylib.UnloadTexture(t.Texture);
            m_Textures[i] = m_Textures[^1];
            m_Textures.RemoveAt(m_Textures.Count - 1);
            freed++;
        }
        return freed;
    }


    public GpuMesh Get(Mesh mesh)
    {
        // Uploaded for this version, or tried and found empty or broken (reported once, not every frame).
        if (mesh.NativeHandle is GpuMesh g && g.Owner == this && g.Version == mesh.Version && (g.Loaded || g.Tried)) return g;
        if (mesh.NativeHandle is GpuMesh old && old.Owner == this)
        {
            if (old.Loaded) RL.Raylib.UnloadMesh(old.Mesh);
            old.Loaded = false;
            g = old;
        }
        else
        {
            // Slots only group draws of one mesh, so a freed one can be given again.
            int slot = m_FreeSlots.Count > 0 ? m_FreeSlots.Pop() : m_Meshes.Count + m_FreeSlots.Count;
            g = new GpuMesh { Slot = slot, Owner = this, Source = new WeakReference<Mesh>(mesh) };
            m_Meshes.Add(g);
            mesh.NativeHandle = g;
        }
        g.Mesh = Build(mesh);
        var box = mesh.bounds;
        g.Center = box.center;
        g.Extents = box.extents;
        g.Version = mesh.Version;
        g.Tried = true;
        if (g.Mesh.VertexCount > 0)
        {
            RL.Raylib.UploadMesh(ref g.Mesh, false);
            g.Loaded = true;
        }
        return g;
    }

    /// <summary>Copies the mesh into raylib's buffers; meshes past 16-bit indices are unrolled.</summary>
    static RL.Mesh Build(Mesh src)
    {
        var problem = src.Validate();
        if (problem != null)
        {
            Log.Error(problem);
            return default;
        }
        bool unroll = src.vertices.Length > ushort.MaxValue;
        int vc = unroll ? src.triangles.Length : src.vertices.Length;
        var m = new RL.Mesh { VertexCount = vc, TriangleCount = src.triangles.Length / 3 };
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        m.Colors = (byte*)RL.Raylib.MemAlloc((uint)(vc * 4));
        for (int i = 0; i < vc; i++)
        {
            int s = unroll ? src.triangles[i] : i;
            var p = src.vertices[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = src.normals != null ? src.normals[s] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = src.uv != null ? src.uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = src.colors != null ? src.colors[s] : Color.white;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        if (!unroll)
        {
            m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(src.triangles.Length * sizeof(ushort)));
            for (int i = 0; i < src.triangles.Length; i++) m.Indices[i] = (ushort)src.triangles[i];
        }
        return m;
    }

    /// <summary>The GPU copy of a texture (from its pixels or its file), or none when it cannot be read.</summary>
    public bool TryGet(Texture2D tex, out RL.Texture2D gpu)
    {
        gpu = default;
        if (tex == null) return false;
        if (tex.NativeHandle is GpuTexture g && g.Owner == this) { gpu = g.Texture; return true; }
        if (m_Unreadable.Contains(tex)) return false;
        RL.Texture2D t = default;
        if (tex.Pixels != null && tex.width > 0 && tex.height > 0 && tex.Pixels.Length >= tex.width * tex.height * 4)
        {
            fixed (byte* p = tex.Pixels)
            {
                var img = new RL.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                t = RL.Raylib.LoadTextureFromImage(img);
            }
        }
        else if (!string.IsNullOrEmpty(tex.SourcePath) && File.Exists(tex.SourcePath))
            t = RL.Raylib.LoadTexture(tex.SourcePath);
        if (t.Id == 0)
        {
            m_Unreadable.Add(tex);
            if (m_FailedTextures.Add(tex.SourcePath ?? tex.name ?? "?")) Log.Error($"cannot load the texture '{tex.SourcePath ?? tex.name}'");
            return false;
        }
        RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(t, RL.TextureWrap.Clamp);
        g = new GpuTexture { Texture = t, Owner = this, Source = new WeakReference<Texture2D>(tex) };
        tex.NativeHandle = g;
        m_Textures.Add(g);
        gpu = t;
        return true;
    }

    public void Dispose()
    {
        foreach (var g in m_Meshes)
            if (g.Loaded) { RL.Raylib.UnloadMesh(g.Mesh); g.Loaded = false; }
        foreach (var t in m_Textures) RL.Raylib.UnloadTexture(t.Texture);
        m_Meshes.Clear();
        m_Textures.Clear();
        m_Disposed = true;
    }
}
