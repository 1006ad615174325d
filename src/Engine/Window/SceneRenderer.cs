using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// Draws a world's 3D view into the current render target: the sky gradient, the mesh renderers
/// (sorted by mesh and material; long runs of one mesh and material go out as one instanced call),
/// particles and lines as camera-facing quads. Nothing here allocates per frame.
///
/// The world is y-up, +z forward, +x right. The view matrix flips z into GL's eye space, a reflection,
/// so +x stays on the right of the screen and front faces (cross(b - a, c - a) outwards) appear
/// clockwise: the renderer culls GL's front faces instead of its back faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int InstanceThreshold = 6;
    const int CullFront = 0, CullBack = 1;

    readonly GpuResources m_Gpu;
    RL.Shader m_Surface, m_SurfaceInstanced, m_Sky;
    RL.Material m_Material, m_MaterialInstanced;
    SurfaceLocs m_Locs, m_LocsInstanced;
    int m_SkyViewSize, m_SkyForward, m_SkyRight, m_SkyUp, m_SkyTop, m_SkyHorizon, m_SkyBottom;
    RL.Texture2D m_White, m_Soft;

    struct SurfaceLocs
    {
        public int LightDir, LightColor, Ambient, Emission, CamPos, FogColor, FogRange, Flat, Unlit;
    }

    struct DrawItem
    {
        public GpuMesh Mesh;
        public int MaterialSlot;
        public Matrix4x4 Model;
    }

    DrawItem[] m_Items = new DrawItem[512];
    long[] m_Keys = new long[512];
    int m_ItemCount;
    Matrix4x4[] m_Instances = new Matrix4x4[256];
    readonly Dictionary<(Color, Texture2D, Color, bool, bool), int> m_SlotOf = new(64);
    Material[] m_Slots = new Material[64];
    int m_SlotCount;

    /// <summary>Draw calls of the last frame (meshes, instanced runs, particle and line batches).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int MeshesDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }

    public SceneRenderer(GpuResources gpu)
    {
        m_Gpu = gpu;
        m_Surface = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        m_SurfaceInstanced = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertexInstanced, Shaders.SurfaceFragment);
        m_SurfaceInstanced.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(m_SurfaceInstanced, "instanceTransform");
        m_Sky = RL.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        m_Locs = Locate(m_Surface);
        m_LocsInstanced = Locate(m_SurfaceInstanced);
        m_SkyViewSize = RL.Raylib.GetShaderLocation(m_Sky, "viewSize");
        m_SkyForward = RL.Raylib.GetShaderLocation(m_Sky, "camForward");
        m_SkyRight = RL.Raylib.GetShaderLocation(m_Sky, "camRight");
        m_SkyUp = RL.Raylib.GetShaderLocation(m_Sky, "camUp");
        m_SkyTop = RL.Raylib.GetShaderLocation(m_Sky, "skyTop");
        m_SkyHorizon = RL.Raylib.GetShaderLocation(m_Sky, "skyHorizon");
        m_SkyBottom = RL.Raylib.GetShaderLocation(m_Sky, "skyBottom");
        m_Material = RL.Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Surface;
        m_MaterialInstanced = RL.Raylib.LoadMaterialDefault();
        m_MaterialInstanced.Shader = m_SurfaceInstanced;
        m_White = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // Particles are soft round puffs rather than hard squares.
        var img = RL.Raylib.GenImageGradientRadial(32, 32, 0.1f, RL.Color.White, new RL.Color(255, 255, 255, 0));
        m_Soft = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(m_Soft, RL.TextureFilter.Bilinear);
    }

    public bool ShadersValid => m_Surface.Id != 0 && m_SurfaceInstanced.Id != 0 && m_Sky.Id != 0;

    static SurfaceLocs Locate(RL.Shader s) => new()
    {
        LightDir = RL.Raylib.GetShaderLocation(s, "lightDir"),
        LightColor = RL.Raylib.GetShaderLocation(s, "lightColor"),
        Ambient = RL.Raylib.GetShaderLocation(s, "ambient"),
        Emission = RL.Raylib.GetShaderLocation(s, "emission"),
        CamPos = RL.Raylib.GetShaderLocation(s, "camPos"),
        FogColor = RL.Raylib.GetShaderLocation(s, "fogColor"),
        FogRange = RL.Raylib.GetShaderLocation(s, "fogRange"),
        Flat = RL.Raylib.GetShaderLocation(s, "flatShade"),
        Unlit = RL.Raylib.GetShaderLocation(s, "unlit"),
    };

    // ---- matrices (System.Numerics row vectors; raylib takes the transpose) ----

    /// <summary>World to GL eye space: into the camera's frame, then z flipped (the mirror).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>GL projection (depth -1..1) that matches <see cref="Camera.WorldToScreenPoint"/>.</summary>
    public static Matrix4x4 ProjectionMatrix(Camera cam, float aspect)
    {
        float n = Math.Max(cam.nearClipPlane, 1e-4f), f = Math.Max(cam.farClipPlane, n + 1e-3f);
        if (cam.orthographic)
        {
            float h = Math.Max(cam.orthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // ---- the frame ----

    /// <summary>Draws the 3D view into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(World world, int width, int height)
    {
        DrawCalls = 0;
        MeshesDrawn = 0;
        ParticlesDrawn = 0;
        var rs = world.RenderSettings;
        var cam = world.MainCamera;
        if (cam == null)
        {
            RL.Raylib.ClearBackground(ToRl(rs.skyHorizon));
            return;
        }
        RL.Raylib.ClearBackground(ToRl(rs.skyHorizon));
        float aspect = height > 0 ? width / (float)height : 9f / 16f;
        Vector3 camPos = cam.transform.position;
        Quaternion camRot = cam.ViewRotation;
        DrawSky(rs, cam, camRot, width, height, aspect);

        var view = ViewMatrix(camPos, camRot);
        var proj = ProjectionMatrix(cam, aspect);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(RL.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(m_Surface, m_Locs, world, rs, camPos);
        SetFrameUniforms(m_SurfaceInstanced, m_LocsInstanced, world, rs, camPos);
        CollectMeshes(world);
        DrawMeshes();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = Vector3.Transform(Vector3.UnitX, camRot), up = Vector3.Transform(Vector3.UnitY, camRot);
        DrawParticles(world, rs, camPos, right, up);
        DrawLines(world, rs, camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
    }

    void DrawSky(RenderSettings rs, Camera cam, Quaternion rot, int width, int height, float aspect)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rot), r = Vector3.Transform(Vector3.UnitX, rot), u = Vector3.Transform(Vector3.UnitY, rot);
        float t = cam.orthographic ? 0.35f : MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        Vector2 size = new(width, height);
        Vector3 rx = r * (t * aspect), uy = u * t;
        if (cam.orthographic) rx = Vector3.Zero;
        SetVec2(m_Sky, m_SkyViewSize, size);
        SetVec3(m_Sky, m_SkyForward, f);
        SetVec3(m_Sky, m_SkyRight, rx);
        SetVec3(m_Sky, m_SkyUp, uy);
        SetColor3(m_Sky, m_SkyTop, rs.skyTop);
        SetColor3(m_Sky, m_SkyHorizon, rs.skyHorizon);
        SetColor3(m_Sky, m_SkyBottom, rs.skyBottom);
        RL.Raylib.BeginShaderMode(m_Sky);
        RL.Raylib.DrawRectangle(0, 0, width, height, RL.Color.White);
        RL.Raylib.EndShaderMode();
        DrawCalls++;
    }

    void SetFrameUniforms(RL.Shader s, in SurfaceLocs l, World world, RenderSettings rs, Vector3 camPos)
    {
        var light = world.Renderables.MainLight;
        Vector3 dir = light != null ? light.Direction : rs.defaultLightDirection;
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        Color lc = light != null ? light.color * light.intensity : rs.defaultLightColor;
        SetVec3(s, l.LightDir, dir);
        SetVec3(s, l.LightColor, new Vector3(lc.r, lc.g, lc.b));
        SetColor3(s, l.Ambient, rs.ambientLight);
        SetVec3(s, l.CamPos, camPos);
        SetColor3(s, l.FogColor, rs.fogColor);
        SetVec2(s, l.FogRange, rs.fog ? new Vector2(rs.fogStartDistance, rs.fogEndDistance) : Vector2.Zero);
    }

    void CollectMeshes(World world)
    {
        m_ItemCount = 0;
        m_SlotOf.Clear();
        m_SlotCount = 0;
        var list = world.Renderables.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.m_Enabled || r.m_GameObject == null || !r.m_GameObject.m_ActiveInHierarchy || r.m_Destroyed) continue;
            var mesh = r.ResolvedMesh;
            if (mesh == null) continue;
            var gpu = m_Gpu.Get(mesh);
            if (!gpu.Loaded) continue;
            var mat = r.material ?? s_DefaultMaterial;
            int slot = SlotOf(mat);
            if (m_ItemCount == m_Items.Length)
            {
                Array.Resize(ref m_Items, m_Items.Length * 2);
                Array.Resize(ref m_Keys, m_Keys.Length * 2);
            }
            ref var it = ref m_Items[m_ItemCount];
            it.Mesh = gpu;
            it.MaterialSlot = slot;
            it.Model = r.transform.localToWorldMatrix;
            // Opaque first, then see-through ones; inside each, by mesh then material.
            long transparent = mat.color.a < 0.999f ? 1L << 62 : 0;
            m_Keys[m_ItemCount] = transparent | ((long)gpu.Slot << 24) | (uint)slot;
            m_ItemCount++;
        }
        MeshesDrawn = m_ItemCount;
        Array.Sort(m_Keys, m_Items, 0, m_ItemCount);
    }

    static readonly Material s_DefaultMaterial = new();

    int SlotOf(Material m)
    {
        var key = m.Key;
        if (m_SlotOf.TryGetValue(key, out int slot)) return slot;
        slot = m_SlotCount++;
        if (slot == m_Slots.Length) Array.Resize(ref m_Slots, m_Slots.Length * 2);
        m_Slots[slot] = m;
        m_SlotOf[key] = slot;
        return slot;
    }

    void DrawMeshes()
    {
        int i = 0;
        while (i < m_ItemCount)
        {
            long key = m_Keys[i];
            int j = i + 1;
            while (j < m_ItemCount && m_Keys[j] == key) j++;
            ref var first = ref m_Items[i];
            var mat = m_Slots[first.MaterialSlot];
            int run = j - i;
            if (run >= InstanceThreshold)
            {
                if (m_Instances.Length < run) Array.Resize(ref m_Instances, Math.Max(run, m_Instances.Length * 2));
                for (int k = 0; k < run; k++) m_Instances[k] = Matrix4x4.Transpose(m_Items[i + k].Model);
                PrepareMaterial(ref m_MaterialInstanced, m_SurfaceInstanced, m_LocsInstanced, mat);
                fixed (Matrix4x4* p = m_Instances) RL.Raylib.DrawMeshInstanced(first.Mesh.Mesh, m_MaterialInstanced, p, run);
                DrawCalls++;
            }
            else
            {
                PrepareMaterial(ref m_Material, m_Surface, m_Locs, mat);
                for (int k = i; k < j; k++)
                {
                    RL.Raylib.DrawMesh(m_Items[k].Mesh.Mesh, m_Material, Matrix4x4.Transpose(m_Items[k].Model));
                    DrawCalls++;
                }
            }
            i = j;
        }
    }

    void PrepareMaterial(ref RL.Material target, RL.Shader s, in SurfaceLocs l, Material m)
    {
        target.Maps[0].Color = ToRl(m.color);
        target.Maps[0].Texture = m.mainTexture != null && m_Gpu.TryGet(m.mainTexture, out var t) ? t : m_White;
        SetColor3(s, l.Emission, m.emission);
        SetInt(s, l.Flat, m.flatShaded ? 1 : 0);
        SetInt(s, l.Unlit, m.unlit ? 1 : 0);
    }

    void DrawParticles(World world, RenderSettings rs, Vector3 camPos, Vector3 right, Vector3 up)
    {
        var list = world.Renderables.Particles;
        bool any = false;
        for (int s = 0; s < list.Count; s++)
        {
            var ps = list[s];
            if (!ps.m_Enabled || ps.m_GameObject == null || !ps.m_GameObject.m_ActiveInHierarchy || ps.m_Destroyed) continue;
            ps.Sync();
            if (ps.m_Count == 0) continue;
            if (!any)
            {
                // Begin before binding: a change of mode starts a new draw with the default texture.
                Rlgl.Begin(RL.DrawMode.Quads);
                Rlgl.SetTexture(m_Soft.Id != 0 ? m_Soft.Id : Rlgl.GetTextureIdDefault());
                any = true;
            }
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            Matrix4x4 toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var arr = ps.m_Particles;
            for (int i = 0; i < ps.m_Count; i++)
            {
                ref var p = ref arr[i];
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                ps.Evaluate(p.Age / p.Life, out var c, out float size);
                float fog = rs.FogFactor(Vector3.Distance(pos, camPos));
                c = new Color(c.r + (rs.fogColor.r - c.r) * fog, c.g + (rs.fogColor.g - c.g) * fog, c.b + (rs.fogColor.b - c.b) * fog, c.a);
                Vector3 hr = right * (size * 0.5f), hu = up * (size * 0.5f);
                Quad(pos - hr - hu, pos + hr - hu, pos + hr + hu, pos - hr + hu, c);
                ParticlesDrawn++;
            }
        }
        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
    }

    void DrawLines(World world, RenderSettings rs, Vector3 camPos)
    {
        var list = world.Renderables.Lines;
        bool any = false;
        for (int s = 0; s < list.Count; s++)
        {
            var lr = list[s];
            if (!lr.m_Enabled || lr.m_GameObject == null || !lr.m_GameObject.m_ActiveInHierarchy || lr.m_Destroyed) continue;
            int n = lr.positions.Length;
            if (n < 2) continue;
            if (!any)
            {
                Rlgl.Begin(RL.DrawMode.Quads);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                any = true;
            }
            for (int i = 0; i + 1 < n; i++)
            {
                Vector3 a = lr.WorldPoint(i), b = lr.WorldPoint(i + 1);
                float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
                // Widen across the segment, facing the camera.
                Vector3 side = Vector3.Cross(b - a, camPos - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                float w0 = MathUtil.LerpUnclamped(lr.startWidth, lr.endWidth, t0) * 0.5f, w1 = MathUtil.LerpUnclamped(lr.startWidth, lr.endWidth, t1) * 0.5f;
                Color c = Color.Lerp(lr.startColor, lr.endColor, (t0 + t1) * 0.5f);
                float fog = rs.FogFactor(Vector3.Distance((a + b) * 0.5f, camPos));
                c = new Color(c.r + (rs.fogColor.r - c.r) * fog, c.g + (rs.fogColor.g - c.g) * fog, c.b + (rs.fogColor.b - c.b) * fog, c.a);
                Quad(a - side * w0, b - side * w1, b + side * w1, a + side * w0, c);
            }
        }
        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---- uniforms without allocation ----

    static void SetVec3(RL.Shader s, int loc, Vector3 v)
    {
        if (loc < 0) return;
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3);
    }

    static void SetVec2(RL.Shader s, int loc, Vector2 v)
    {
        if (loc < 0) return;
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec2);
    }

    static void SetColor3(RL.Shader s, int loc, Color c) => SetVec3(s, loc, new Vector3(c.r, c.g, c.b));

    static void SetInt(RL.Shader s, int loc, int v)
    {
        if (loc < 0) return;
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        RL.Raylib.UnloadShader(m_Surface);
        RL.Raylib.UnloadShader(m_SurfaceInstanced);
        RL.Raylib.UnloadShader(m_Sky);
        if (m_Soft.Id != 0) RL.Raylib.UnloadTexture(m_Soft);
    }
}
