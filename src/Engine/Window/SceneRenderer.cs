using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// Draws a world's 3D view into the current render target: the sky gradient, the mesh renderers
/// (those whose box meets the view, sorted by mesh and material; long runs of one mesh and material go
/// out as one instanced call),
/// particles and lines as camera-facing quads. Nothing here allocates per frame.
///
/// The world is y-up, +z forward, +x right. The view matrix flips z into GL's eye space, a reflection,
/// so +x stays on the right of the screen and front faces (cross(b - a, c - a) outwards) appear
/// clockwise: the renderer culls GL's front faces instead of its back faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    internal const int InstanceThreshold = 6;
    const int CullFront = 0, CullBack = 1;

    readonly GpuResources m_Gpu;
    RL.Shader m_Surface, m_SurfaceInstanced;
    RL.Material m_Material, m_MaterialInstanced;
    SurfaceLocs m_Locs, m_LocsInstanced;
    RL.Texture2D m_White, m_Soft;

    struct SurfaceLocs
    {
        public int LightDir, LightColor, Ambient, Emission, CamPos, FogColor, FogRange, Flat, Unlit;
    }

    // This frame's draws, sorted: see-through bit, mesh slot, material slot, then the index of the
    // renderer's entry in the registry's array (which holds its GPU copy and matrix).
    long[] m_Keys = new long[512];
    // This frame's keys as the walk made them, and last frame's (sorted into m_Keys).
    long[] m_Unsorted = new long[512], m_Previous = new long[512];
    int m_ItemCount, m_SortedCount = -1;
    LiveMesh[] m_Data = Array.Empty<LiveMesh>();
    Matrix4x4[] m_Instances = new Matrix4x4[256];
    readonly MeshLooks m_Looks = new();

    /// <summary>Draw calls of the last frame (meshes, instanced runs, particle and line batches).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int MeshesDrawn { get; private set; }
    /// <summary>Mesh renderers of the last frame left out because their box was outside the view.</summary>
    public int MeshesCulled { get; private set; }
    public int ParticlesDrawn { get; private set; }
    /// <summary>World to clip space of the last frame's view.</summary>
    internal Matrix4x4 LastViewProjection { get; private set; }
    /// <summary>When set, each mesh draw of a frame is added here in the order drawn: renderer, mesh and the version of it uploaded, the look drawn with, matrix.</summary>
    internal List<(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, (Color, Texture2D?, Color, bool, bool) Look, Matrix4x4 Model)>? DrawLog;

    public SceneRenderer(GpuResources gpu)
    {
        m_Gpu = gpu;
        m_Surface = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        m_SurfaceInstanced = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertexInstanced, Shaders.SurfaceFragment);
        m_SurfaceInstanced.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(m_SurfaceInstanced, "instanceTransform");
        m_Locs = Locate(m_Surface);
        m_LocsInstanced = Locate(m_SurfaceInstanced);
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

    public bool ShadersValid => m_Surface.Id != 0 && m_SurfaceInstanced.Id != 0;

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

    internal static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // ---- the frame ----

    /// <summary>Draws the 3D view into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(World world, int width, int height)
    {
        DrawCalls = 0;
        MeshesDrawn = 0;
        MeshesCulled = 0;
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
        DrawCalls++;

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
        LastViewProjection = view * proj;
        CollectMeshes(world, ViewFrustum.FromViewProjection(LastViewProjection));
        DrawMeshes();
        m_Data = Array.Empty<LiveMesh>();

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

    const int SkyColumns = 4, SkyRows = 24;

    /// <summary>
    /// The sky as a grid of vertex-coloured quads: each vertex takes the gradient colour of its view ray
    /// (top above, horizon at eye level, bottom below), which follows pitch and roll at the cost of a
    /// plain 2D fill.
    /// </summary>
    internal static void DrawSky(RenderSettings rs, Camera cam, Quaternion rot, int width, int height, float aspect)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rot), r = Vector3.Transform(Vector3.UnitX, rot), u = Vector3.Transform(Vector3.UnitY, rot);
        float t = cam.orthographic ? 0.35f : MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        Vector3 rx = cam.orthographic ? Vector3.Zero : r * (t * aspect), uy = u * t;
        Span<Color> row0 = stackalloc Color[SkyColumns + 1];
        Span<Color> row1 = stackalloc Color[SkyColumns + 1];
        for (int c = 0; c <= SkyColumns; c++) row0[c] = SkyColor(rs, f, rx, uy, c / (float)SkyColumns, 0f);
        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int y = 1; y <= SkyRows; y++)
        {
            float fy = y / (float)SkyRows;
            for (int c = 0; c <= SkyColumns; c++) row1[c] = SkyColor(rs, f, rx, uy, c / (float)SkyColumns, fy);
            float y0 = (y - 1) / (float)SkyRows * height, y1 = fy * height;
            for (int c = 0; c < SkyColumns; c++)
            {
                float x0 = c / (float)SkyColumns * width, x1 = (c + 1) / (float)SkyColumns * width;
                Rlgl.CheckRenderBatchLimit(4);
                Vertex2(x0, y0, row0[c]);
                Vertex2(x0, y1, row1[c]);
                Vertex2(x1, y1, row1[c + 1]);
                Vertex2(x1, y0, row0[c + 1]);
            }
            row1.CopyTo(row0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex2(float x, float y, Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, 255);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Gradient colour of the view ray through a point of the view (fractions from the top-left).</summary>
    internal static Color SkyColor(RenderSettings rs, Vector3 forward, Vector3 rightScaled, Vector3 upScaled, float fx, float fy)
    {
        Vector3 dir = Vector3.Normalize(forward + (fx * 2f - 1f) * rightScaled + (1f - fy * 2f) * upScaled);
        float y = dir.Y;
        return y >= 0 ? Color.Lerp(rs.skyHorizon, rs.skyTop, MathF.Pow(Math.Clamp(y, 0f, 1f), 0.6f))
            : Color.Lerp(rs.skyHorizon, rs.skyBottom, MathF.Pow(Math.Clamp(-y, 0f, 1f), 0.5f));
    }

    /// <summary>The scene's light: the main light's direction and colour, or the settings' defaults.</summary>
    internal static void FrameLight(World world, RenderSettings rs, out Vector3 dir, out Color lc)
    {
        var light = world.Renderables.MainLight;
        dir = light != null ? light.Direction : rs.defaultLightDirection;
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        lc = light != null ? light.color * light.intensity : rs.defaultLightColor;
    }

    void SetFrameUniforms(RL.Shader s, in SurfaceLocs l, World world, RenderSettings rs, Vector3 camPos)
    {
        FrameLight(world, rs, out var dir, out var lc);
        SetVec3(s, l.LightDir, dir);
        SetVec3(s, l.LightColor, new Vector3(lc.r, lc.g, lc.b));
        SetColor3(s, l.Ambient, rs.ambientLight);
        SetVec3(s, l.CamPos, camPos);
        SetColor3(s, l.FogColor, rs.fogColor);
        SetVec2(s, l.FogRange, rs.fog ? new Vector2(rs.fogStartDistance, rs.fogEndDistance) : Vector2.Zero);
    }

    void CollectMeshes(World world, in ViewFrustum frustum)
    {
        m_ItemCount = 0;
        int culled = 0;
        var reg = world.Renderables;
        m_Looks.BeginFrame(reg);
        int epoch = m_Looks.Epoch;
        // No mesh anywhere was changed since this world's last frame: each entry's GPU copy still holds
        // without a look at its mesh.
        int meshEdits = Mesh.Edits;
        bool meshesEdited = meshEdits != reg.SeenMeshEdits;
        reg.SeenMeshEdits = meshEdits;
        var data = reg.LiveData;
        int n = reg.LiveMeshes.Count;
        if (m_Unsorted.Length < n)
        {
            int size = Math.Max(n, m_Unsorted.Length * 2);
            m_Unsorted = new long[size];
            Array.Resize(ref m_Previous, size);
            Array.Resize(ref m_Keys, size);
        }
        var keys = m_Unsorted;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref data[i];
            // The live list holds only active, enabled renderers; their setters mark what changed.
            if (e.Changed)
            {
                e.Changed = false;
                var r = e.Renderer;
                var resolved = r.ResolvedMesh;
                if (!ReferenceEquals(resolved, e.Mesh))
                {
                    e.Mesh = resolved;
                    e.Gpu = null;
                }
                var m = r.material ?? s_DefaultMaterial;
                if (!ReferenceEquals(m, e.Material))
                {
                    e.Material = m;
                    e.LookEpoch = 0;
                }
            }
            var mesh = e.Mesh;
            if (mesh == null) continue;
            var gpu = e.Gpu;
            if (gpu == null || !ReferenceEquals(e.GpuOwner, m_Gpu) || meshesEdited && mesh.Version != e.MeshVersion)
            {
                gpu = m_Gpu.Get(mesh);
                e.MeshVersion = mesh.Version;
                e.Gpu = gpu;
                e.GpuOwner = m_Gpu;
                e.MeshSlot = gpu.Slot;
                e.Loaded = gpu.Loaded;
                // A new upload may have a new box.
                e.Moved = true;
            }
            if (!e.Loaded) continue;
            if (e.Moved)
            {
                e.Moved = false;
                e.Model = e.Transform.localToWorldMatrix;
                ViewFrustum.WorldBox(gpu.Center, gpu.Extents, e.Model, out e.BoxCenter, out e.BoxExtents);
            }
            if (!frustum.Intersects(e.BoxCenter, e.BoxExtents))
            {
                culled++;
                continue;
            }
            if (e.LookEpoch != epoch)
            {
                e.Look = m_Looks.Find(e.Material!);
                e.LookEpoch = epoch;
            }
            int slot = m_Looks.SlotOf(e.Look);
            // Opaque first, then see-through ones; inside each, by mesh then material, then in the list's
            // order. The entry's index rides in the low bits: the draw reads mesh and matrix from the entry.
            long transparent = m_Looks.SeeThrough(e.Look) ? 1L << 62 : 0;
            keys[m_ItemCount++] = transparent | ((long)(e.MeshSlot & MeshSlotMask) << MeshSlotShift) | ((long)(slot & MaterialSlotMask) << ItemBits) | (uint)i;
        }
        m_Data = data;
        MeshesDrawn = m_ItemCount;
        MeshesCulled = culled;
        // The same keys as last frame sort the same: keep last frame's order.
        var now = keys.AsSpan(0, m_ItemCount);
        if (m_ItemCount != m_SortedCount || !now.SequenceEqual(m_Previous.AsSpan(0, m_ItemCount)))
        {
            now.CopyTo(m_Keys);
            Array.Sort(m_Keys, 0, m_ItemCount);
            (m_Unsorted, m_Previous) = (m_Previous, m_Unsorted);
            m_SortedCount = m_ItemCount;
        }
    }

    // Sort key: bit 62 see-through, then the mesh's slot, the material's slot and the entry's index.
    const int ItemBits = 20, MaterialSlotBits = 20, MeshSlotShift = ItemBits + MaterialSlotBits;
    const int MaterialSlotMask = (1 << MaterialSlotBits) - 1, MeshSlotMask = (1 << (62 - MeshSlotShift)) - 1;
    const long ItemMask = (1L << ItemBits) - 1;

    static readonly Material s_DefaultMaterial = new();

    void DrawMeshes()
    {
        int i = 0;
        while (i < m_ItemCount)
        {
            long group = m_Keys[i] >> ItemBits;
            int j = i + 1;
            while (j < m_ItemCount && m_Keys[j] >> ItemBits == group) j++;
            var data = m_Data;
            var gpu = data[(int)(m_Keys[i] & ItemMask)].Gpu!;
            ref readonly var look = ref m_Looks.OfSlot((int)(group & MaterialSlotMask));
            int run = j - i;
            if (DrawLog != null)
                for (int k = i; k < j; k++)
                {
                    ref var d = ref data[(int)(m_Keys[k] & ItemMask)];
                    DrawLog.Add((d.Renderer, d.Mesh!, d.Gpu!.Version, look.Key, d.Model));
                }
            if (run >= InstanceThreshold)
            {
                if (m_Instances.Length < run) Array.Resize(ref m_Instances, Math.Max(run, m_Instances.Length * 2));
                for (int k = 0; k < run; k++) m_Instances[k] = Matrix4x4.Transpose(data[(int)(m_Keys[i + k] & ItemMask)].Model);
                PrepareMaterial(ref m_MaterialInstanced, m_SurfaceInstanced, m_LocsInstanced, look);
                fixed (Matrix4x4* p = m_Instances) RL.Raylib.DrawMeshInstanced(gpu.Mesh, m_MaterialInstanced, p, run);
                DrawCalls++;
            }
            else
            {
                PrepareMaterial(ref m_Material, m_Surface, m_Locs, look);
                for (int k = i; k < j; k++)
                {
                    RL.Raylib.DrawMesh(gpu.Mesh, m_Material, Matrix4x4.Transpose(data[(int)(m_Keys[k] & ItemMask)].Model));
                    DrawCalls++;
                }
            }
            i = j;
        }
    }

    void PrepareMaterial(ref RL.Material target, RL.Shader s, in SurfaceLocs l, in MeshLooks.Look look)
    {
        target.Maps[0].Color = look.Color;
        target.Maps[0].Texture = look.Texture != null && m_Gpu.TryGet(look.Texture, out var t) ? t : m_White;
        SetVec3(s, l.Emission, look.Emission);
        SetInt(s, l.Flat, look.Flat);
        SetInt(s, l.Unlit, look.Unlit);
    }

    void DrawParticles(World world, RenderSettings rs, Vector3 camPos, Vector3 right, Vector3 up)
    {
        var reg = world.Renderables;
        var list = reg.Particles;
        var live = reg.ParticleLive;
        var clock = world.Clock;
        var fog = new FrameFog(rs);
        bool any = false;
        int drawn = 0;
        for (int s = 0; s < list.Count; s++)
        {
            if (!live[s]) continue;
            var ps = list[s];
            ps.SyncLive(clock);
            if (ps.m_Count == 0) continue;
            if (!any)
            {
                // Begin before binding: a change of mode starts a new draw with the default texture.
                Rlgl.Begin(RL.DrawMode.Quads);
                Rlgl.SetTexture(m_Soft.Id != 0 ? m_Soft.Id : Rlgl.GetTextureIdDefault());
                any = true;
            }
            drawn += DrawSystem(ps, fog, camPos, right, up);
        }
        ParticlesDrawn = drawn;
        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
    }

    /// <summary>
    /// One system's quads, with its colour and size over life read once for all of them; a world-space
    /// system's particles are drawn where they are, with no matrix per quad.
    /// </summary>
    static int DrawSystem(ParticleSystem ps, in FrameFog fog, Vector3 camPos, Vector3 right, Vector3 up)
    {
        var arr = ps.m_Particles;
        int count = Math.Min(ps.m_Count, arr.Length);
        var curve = new ParticleSystem.LifeCurve(ps);
        Color fc = fog.Color;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref arr[i];
            Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            curve.At(p.Age / p.Life, out var c, out float size);
            float f = fog.Factor(Vector3.Distance(pos, camPos));
            c = new Color(c.r + (fc.r - c.r) * f, c.g + (fc.g - c.g) * f, c.b + (fc.b - c.b) * f, c.a);
            Vector3 hr = right * (size * 0.5f), hu = up * (size * 0.5f);
            Quad(pos - hr - hu, pos + hr - hu, pos + hr + hu, pos - hr + hu, c);
        }
        return count;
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

    internal static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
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
        if (m_Soft.Id != 0) RL.Raylib.UnloadTexture(m_Soft);
    }
}
