/*
 * Replays a frozen copy of a world's picture with plain raylib calls, so its frame time can be set
 * against the engine's. Capture flattens the world's meshes, particles, lines and UI into arrays,
 * and Frame draws those arrays from any camera placement without walking the scene again. Within a
 * frame Draw3D lays down sky, meshes, particles and lines, and DrawUi then replays the recorded UI
 * steps on top. The window must be open before construction, Capture must come before the first
 * Frame, and Dispose must come while the graphics context still exists.
 */
using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Bench;

/// <summary>
/// The yardstick of the window benchmarks: a plain raylib program that draws what one engine frame drew
/// with the same work and none of the engine around it. The same sky grid, the same meshes batched the
/// same way (sorted by mesh and material, runs of <see cref="SceneRenderer.InstanceThreshold"/> or more as
/// one instanced call, the others one call each), the same particle and line quads with fog, the same UI
/// sprites and text through the same painter, and, on the frames asked for, the same two-pass motion blur.
/// It leaves out the meshes whose box is outside the view with the same test. What it has not: a scene
/// graph, components, a per-frame sort or any game logic.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    readonly WindowBackend m_Backend;
    readonly GpuResources m_Gpu;
    readonly CanvasPainter m_Painter;
    RL.Shader m_Shader, m_ShaderInstanced;
    /// <summary>
    /// Not readonly because Prepare takes them by ref and rewrites their colour and texture before
    /// each run of meshes.
    /// </summary>
    RL.Material m_Material, m_MaterialInstanced;
    readonly Locs m_Locs, m_LocsInstanced;
    /// <summary>
    /// m_Soft is loaded here and unloaded in Dispose; m_White only wraps the id of raylib's own
    /// default texture, so it is not unloaded.
    /// </summary>
    readonly RL.Texture2D m_Soft, m_White;
    /// <summary>
    /// The motion blur's two pictures, used in turn: one receives the new frame while the other,
    /// holding the last result, is blended over it. m_AccumNew is the index of the latest.
    /// </summary>
    readonly RL.RenderTexture2D[] m_Accum = new RL.RenderTexture2D[2];
    RL.RenderTexture2D m_View;
    int m_AccumNew, m_TargetW, m_TargetH;
    /// <summary>
    /// True only while the latest accumulated picture belongs to the frame just before. A frame
    /// without blur or a change of size clears it, so no stale picture is blended in.
    /// </summary>
    bool m_BlurValid;

    struct Locs { public int LightDir, LightColor, Ambient, Emission, CamPos, FogColor, FogRange, Flat, Unlit; }
    /// <summary>
    /// ModelT is already transposed for raylib, Center and Extents are the box in world space, and
    /// Key both sorts the meshes and decides which of them share a run.
    /// </summary>
    struct MeshDraw { public RL.Mesh Mesh; public int Look; public Matrix4x4 ModelT; public Vector3 Center, Extents; public long Key; }
    struct Look { public RL.Color Color; public RL.Texture2D Texture; public Vector3 Emission; public int Flat, Unlit; }
    struct Puff { public Vector3 Position; public float Size; public Color Color; }
    /// <summary>
    /// W0 and W1 are half widths at A and B, ready to be offset to either side of the line.
    /// </summary>
    struct Segment { public Vector3 A, B; public float W0, W1; public Color Color; }
    // The UI in the canvas walk's order: 0 sprite, 1 text, 2 push clip, 3 pop clip, with an index into its list.
    struct UiStep { public int Kind, Index; }

    MeshDraw[] m_Meshes = Array.Empty<MeshDraw>();
    Look[] m_Looks = Array.Empty<Look>();
    Puff[] m_Puffs = Array.Empty<Puff>();
    Segment[] m_Segments = Array.Empty<Segment>();
    SpriteDraw[] m_Sprites = Array.Empty<SpriteDraw>();
    TextDraw[] m_Texts = Array.Empty<TextDraw>();
    Rect[] m_Clips = Array.Empty<Rect>();
    UiStep[] m_Ui = Array.Empty<UiStep>();
    /// <summary>
    /// Its length caps an instanced call: a run of more than 4096 meshes is drawn one by one
    /// instead.
    /// </summary>
    readonly Matrix4x4[] m_Instances = new Matrix4x4[4096];
    /// <summary>
    /// Indexes into m_Meshes of those inside the view, refilled each frame. CaptureMeshes grows it
    /// so that every mesh fits.
    /// </summary>
    int[] m_Visible = new int[512];
    RenderSettings m_Settings;
    Camera m_Camera;
    Vector3 m_LightDir;
    Color m_LightColor;

    /// <summary>Meshes in the captured scene.</summary>
    public int MeshCount => m_Meshes.Length;
    /// <summary>Meshes inside the view in the last frame.</summary>
    public int MeshesDrawn { get; private set; }
    /// <summary>Draw calls of the last frame's 3D view, counted as the engine counts its own.</summary>
    public int DrawCalls { get; private set; }
    public int ParticleCount => m_Puffs.Length;

    /// <summary>Loads the loop's shaders and textures; shares the backend's uploaded meshes and textures.</summary>
    public BareLoop(WindowBackend backend)
    {
        m_Backend = backend;
        m_Gpu = backend.Gpu ?? throw new InvalidOperationException("open the window first");
        m_Painter = backend.Painter;
        m_Shader = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        m_ShaderInstanced = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertexInstanced, Shaders.SurfaceFragment);
        // The instanced shader reads its model matrix from a per-instance attribute, and
        // DrawMeshInstanced looks for that attribute's location in this slot. Without the line the
        // instances would not get their transforms.
        m_ShaderInstanced.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(m_ShaderInstanced, "instanceTransform");
        m_Locs = Locate(m_Shader);
        m_LocsInstanced = Locate(m_ShaderInstanced);
        // The default material supplies the maps array that Prepare writes into; only its shader
        // is replaced.
        m_Material = RL.Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        m_MaterialInstanced = RL.Raylib.LoadMaterialDefault();
        m_MaterialInstanced.Shader = m_ShaderInstanced;
        m_White = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // A white dot that fades to clear at its rim, so each particle's own colour tints it.
        var img = RL.Raylib.GenImageGradientRadial(32, 32, 0.1f, RL.Color.White, new RL.Color(255, 255, 255, 0));
        m_Soft = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(m_Soft, RL.TextureFilter.Bilinear);
    }

    /// <summary>
    /// raylib gives -1 for a uniform the shader does not have, and the setters below skip negative
    /// locations.
    /// </summary>
    static Locs Locate(RL.Shader s) => new()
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

    /// <summary>Takes a copy of what the world shows now (call after at least one engine frame of it).</summary>
    public void Capture(World world)
    {
        m_Settings = world.RenderSettings;
        m_Camera = world.MainCamera;
        SceneRenderer.FrameLight(world, m_Settings, out m_LightDir, out m_LightColor);
        CaptureMeshes(world);
        CaptureParticles(world);
        CaptureLines(world);
        // The recorder stands in for the real painter, so the engine's own UI walk decides what is
        // drawn and in what order, and the result is only stored.
        var rec = new Recorder();
        CanvasRenderer.DrawAll(world, rec);
        var labels = world.UI.m_GuiLabels;
        // Labels are recorded after the canvases and therefore drawn on top of them.
        for (int i = 0; i < labels.Count; i++) GUI.Draw(labels[i], rec, world.UI.TextMeasurer);
        m_Sprites = rec.Sprites.ToArray();
        m_Texts = rec.Texts.ToArray();
        m_Clips = rec.Clips.ToArray();
        m_Ui = rec.Order.ToArray();
    }

    void CaptureMeshes(World world)
    {
        var looks = new Dictionary<(Color, Texture2D, Color, bool, bool), int>();
        var lookList = new List<Look>();
        var meshes = new List<MeshDraw>();
        var fallback = new Material();
        foreach (var r in world.Renderables.LiveMeshes)
        {
            if (!r.isActiveAndEnabled || r.ResolvedMesh == null) continue;
            var g = m_Gpu.Get(r.ResolvedMesh);
            if (!g.Loaded) continue;
            var m = r.material ?? fallback;
            // Materials with equal keys share one look number, so objects with separate but equal
            // materials can still fall into one run.
            if (!looks.TryGetValue(m.Key, out int look))
            {
                look = lookList.Count;
                looks[m.Key] = look;
                lookList.Add(new Look
                {
                    Color = new RL.Color(m.color.R8, m.color.G8, m.color.B8, m.color.A8),
                    Texture = m.mainTexture != null && m_Gpu.TryGet(m.mainTexture, out var t) ? t : m_White,
                    Emission = new Vector3(m.emission.r, m.emission.g, m.emission.b),
                    Flat = m.flatShaded ? 1 : 0,
                    Unlit = m.unlit ? 1 : 0,
                });
            }
            var model = r.transform.localToWorldMatrix;
            // The box is worked out once here, which leaves only the frustum test for each frame.
            ViewFrustum.WorldBox(g.Center, g.Extents, model, out var center, out var extents);
            // Bit 62 sorts every transparent mesh after the opaque ones while keeping the signed
            // key positive. Below it come the mesh slot, from bit 24 up, and the look: slot 3 with
            // look 5 gives 3 * 16777216 + 5 = 50331653. Look numbers must stay under 2^24 or they
            // would run into the slot. An alpha of 254/255, about 0.996, already counts as
            // transparent.
            long transparent = m.color.a < 0.999f ? 1L << 62 : 0;
            meshes.Add(new MeshDraw
            {
                Mesh = g.Mesh,
                Look = look,
                ModelT = Matrix4x4.Transpose(model),
                Center = center,
                Extents = extents,
                Key = transparent | ((long)g.Slot << 24) | (uint)look,
            });
        }
        // Sorted once here, as a program with a fixed scene would: by the engine's key, so the runs match.
        meshes.Sort((a, b) => a.Key.CompareTo(b.Key));
        m_Meshes = meshes.ToArray();
        m_Looks = lookList.ToArray();
        // Grown here and not in DrawMeshes, which writes to it without a length check of its own.
        if (m_Visible.Length < m_Meshes.Length) m_Visible = new int[m_Meshes.Length];
    }

    void CaptureParticles(World world)
    {
        var puffs = new List<Puff>();
        foreach (var ps in world.Renderables.Particles)
        {
            if (!ps.isActiveAndEnabled) continue;
            ps.Sync();
            for (int i = 0; i < ps.m_Count; i++)
            {
                ref var p = ref ps.m_Particles[i];
                ps.Evaluate(p.Age / p.Life, out var c, out float size);
                // Local positions are moved to world space now, so DrawParticles can treat all
                // puffs alike.
                var pos = ps.simulationSpace == ParticleSimulationSpace.Local ? ps.transform.TransformPoint(p.Position) : p.Position;
                puffs.Add(new Puff { Position = pos, Size = size, Color = c });
            }
        }
        m_Puffs = puffs.ToArray();
    }

    void CaptureLines(World world)
    {
        var segs = new List<Segment>();
        foreach (var lr in world.Renderables.Lines)
        {
            if (!lr.isActiveAndEnabled) continue;
            int n = lr.positions.Length;
            // n points give n - 1 segments; with none or one the loop does not run, so n - 1 is
            // never zero in the divisions.
            for (int i = 0; i + 1 < n; i++)
            {
                // Fractions along the whole line. With three points and widths from 2 to 1, the
                // segments run 0 to 0.5 and 0.5 to 1, their half widths go 1, 0.75, 0.5, and their
                // colours are taken at 0.25 and 0.75.
                float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
                segs.Add(new Segment
                {
                    A = lr.WorldPoint(i),
                    B = lr.WorldPoint(i + 1),
                    W0 = MathUtil.LerpUnclamped(lr.startWidth, lr.endWidth, t0) * 0.5f,
                    W1 = MathUtil.LerpUnclamped(lr.startWidth, lr.endWidth, t1) * 0.5f,
                    Color = Color.Lerp(lr.startColor, lr.endColor, (t0 + t1) * 0.5f),
                });
            }
        }
        m_Segments = segs.ToArray();
    }

    /// <summary>
    /// Stores each kind of draw in its own list, while Order keeps the sequence across kinds. Each
    /// step's index is the list's count before the add, so the step must be written first.
    /// </summary>
    sealed class Recorder : ICanvasPainter
    {
        public readonly List<SpriteDraw> Sprites = new();
        public readonly List<TextDraw> Texts = new();
        public readonly List<Rect> Clips = new();
        public readonly List<UiStep> Order = new();
        public void DrawSprite(in SpriteDraw draw) { Order.Add(new UiStep { Kind = 0, Index = Sprites.Count }); Sprites.Add(draw); }
        // A text's characters may be its reused buffer: the copy keeps what was drawn.
        public void DrawText(in TextDraw draw) { Order.Add(new UiStep { Kind = 1, Index = Texts.Count }); Texts.Add(draw with { Text = draw.Text.ToArray() }); }
        public void PushClip(Rect rect) { Order.Add(new UiStep { Kind = 2, Index = Clips.Count }); Clips.Add(rect); }
        public void PopClip() => Order.Add(new UiStep { Kind = 3 });
    }

    /// <summary>
    /// One frame to the window from a camera placement. With <paramref name="blur"/> above zero the 3D
    /// picture is blended with the previous one at that amount, as the engine's motion blur does.
    /// </summary>
    public void Frame(Vector3 camPos, Quaternion camRot, float blur = 0f)
    {
        if (m_Camera == null) throw new InvalidOperationException("capture a world with a main camera first");
        int w = m_Backend.ViewWidth, h = m_Backend.ViewHeight;
        EnsureTargets(w, h);
        // When the view fills the window the picture can go straight there; otherwise it is built
        // in m_View and copied to its offset on a black window.
        bool whole = m_Backend.ViewIsWholeWindow();
        DrawCalls = 0;
        if (blur > 0f)
        {
            // Remembers the last picture before the index flips between 0 and 1.
            int older = m_AccumNew;
            m_AccumNew ^= 1;
            var pic = m_Accum[m_AccumNew];
            RL.Raylib.BeginTextureMode(pic);
            Draw3D(camPos, camRot, w, h);
            if (m_BlurValid)
            {
                Rlgl.DisableBackfaceCulling();
                // The older picture is itself a blend, so trails build up: at 0.5 the current
                // picture counts for 0.5, the one before for 0.25. The cap of 0.95 leaves the new
                // picture a share in each frame.
                WindowBackend.BlendOver(m_Accum[older].Texture, w, h, Math.Clamp(blur, 0f, 0.95f));
                Rlgl.EnableBackfaceCulling();
            }
            RL.Raylib.EndTextureMode();
            m_BlurValid = true;
            if (whole)
            {
                RL.Raylib.BeginDrawing();
                // The UI is drawn after the copy, never into pic, because pic is blended into the
                // next frame and the text would smear.
                WindowBackend.CopyToWindow(pic.Id, w, h, 0, 0);
                DrawUi();
            }
            else
            {
                RL.Raylib.BeginTextureMode(m_View);
                WindowBackend.Blit(pic.Texture, 0, 0, w, h);
                DrawUi();
                RL.Raylib.EndTextureMode();
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                WindowBackend.CopyToWindow(m_View.Id, w, h, m_Backend.ViewX, m_Backend.ViewY);
            }
            RL.Raylib.EndDrawing();
            return;
        }
        // A frame without blur leaves the accumulated pictures behind, so the next blurred frame
        // has to start afresh.
        m_BlurValid = false;
        if (whole)
        {
            RL.Raylib.BeginDrawing();
            Draw3D(camPos, camRot, w, h);
            DrawUi();
            RL.Raylib.EndDrawing();
            return;
        }
        RL.Raylib.BeginTextureMode(m_View);
        Draw3D(camPos, camRot, w, h);
        DrawUi();
        RL.Raylib.EndTextureMode();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        WindowBackend.CopyToWindow(m_View.Id, w, h, m_Backend.ViewX, m_Backend.ViewY);
        RL.Raylib.EndDrawing();
    }

    void EnsureTargets(int w, int h)
    {
        // Rebuilds only on the first frame or when the view's size changes, so steady frames
        // allocate no textures.
        if (w == m_TargetW && h == m_TargetH && m_View.Id != 0) return;
        ReleaseTargets();
        m_View = RL.Raylib.LoadRenderTexture(w, h);
        for (int i = 0; i < m_Accum.Length; i++) m_Accum[i] = RL.Raylib.LoadRenderTexture(w, h);
        m_TargetW = w;
        m_TargetH = h;
        m_BlurValid = false;
    }

    void ReleaseTargets()
    {
        // An id of 0 means nothing is loaded. Resetting to default afterwards lets this be called
        // again without unloading twice.
        if (m_View.Id != 0) RL.Raylib.UnloadRenderTexture(m_View);
        m_View = default;
        for (int i = 0; i < m_Accum.Length; i++)
        {
            if (m_Accum[i].Id != 0) RL.Raylib.UnloadRenderTexture(m_Accum[i]);
            m_Accum[i] = default;
        }
    }

    void Draw3D(Vector3 camPos, Quaternion camRot, int w, int h)
    {
        var rs = m_Settings;
        // The fallback avoids a division by zero when the view has no height.
        float aspect = h > 0 ? w / (float)h : 9f / 16f;
        RL.Raylib.ClearBackground(Rl(rs.skyHorizon));
        SceneRenderer.DrawSky(rs, m_Camera, camRot, w, h, aspect);
        DrawCalls++;

        var view = SceneRenderer.ViewMatrix(camPos, camRot);
        var proj = SceneRenderer.ProjectionMatrix(m_Camera, aspect);
        // rlgl draws batched vertices with the matrices set at the time of the flush, so anything
        // pending from the sky must go out before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(RL.MatrixMode.Projection);
        // Saves the 2D projection; EndMode3D at the end of this method pops it again, so the two
        // must stay paired.
        Rlgl.PushMatrix();
        // System.Numerics multiplies row vectors and raylib expects the transposed layout, hence
        // the transpose here, for the view and for each model matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 back faces; the usual 1 is put back after the quads.
        Rlgl.SetCullFace(0);
        // Both shaders need the frame's values, since a single frame may draw some runs instanced
        // and others not.
        SetFrameUniforms(m_Shader, m_Locs, camPos);
        SetFrameUniforms(m_ShaderInstanced, m_LocsInstanced, camPos);
        DrawMeshes(ViewFrustum.FromViewProjection(view * proj));

        // Particles and lines show from both sides. Depth is still tested, so meshes hide them,
        // but not written, so they do not cut holes in one another.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = Vector3.Transform(Vector3.UnitX, camRot), up = Vector3.Transform(Vector3.UnitY, camRot);
        DrawParticles(camPos, right, up);
        DrawLines(camPos);
        // Sends the quads while culling and depth writes are still off; flushed later, they would
        // be drawn under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
    }

    void SetFrameUniforms(RL.Shader s, in Locs l, Vector3 camPos)
    {
        var rs = m_Settings;
        SetVec3(s, l.LightDir, m_LightDir);
        SetVec3(s, l.LightColor, new Vector3(m_LightColor.r, m_LightColor.g, m_LightColor.b));
        SetVec3(s, l.Ambient, new Vector3(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b));
        SetVec3(s, l.CamPos, camPos);
        SetVec3(s, l.FogColor, new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        // With fog off the shader gets a range of (0, 0) in place of the distances.
        var range = rs.fog ? new Vector2(rs.fogStartDistance, rs.fogEndDistance) : Vector2.Zero;
        if (l.FogRange >= 0) RL.Raylib.SetShaderValue(s, l.FogRange, &range, RL.ShaderUniformDataType.Vec2);
    }

    void DrawMeshes(in ViewFrustum frustum)
    {
        int n = 0;
        // Visible indexes are gathered in array order, so the list stays sorted by key and equal
        // keys remain neighbours.
        for (int i = 0; i < m_Meshes.Length; i++)
            if (frustum.Intersects(m_Meshes[i].Center, m_Meshes[i].Extents)) m_Visible[n++] = i;
        MeshesDrawn = n;
        int a = 0;
        while (a < n)
        {
            ref var first = ref m_Meshes[m_Visible[a]];
            // b ends one past the last mesh with the same key: visible keys 5, 5, 5, 9 give a run
            // of three, then a run of one.
            int b = a + 1;
            while (b < n && m_Meshes[m_Visible[b]].Key == first.Key) b++;
            ref var look = ref m_Looks[first.Look];
            int run = b - a;
            // Short runs are drawn singly, and the second test keeps the copy within m_Instances.
            if (run >= SceneRenderer.InstanceThreshold && run <= m_Instances.Length)
            {
                for (int k = 0; k < run; k++) m_Instances[k] = m_Meshes[m_Visible[a + k]].ModelT;
                Prepare(ref m_MaterialInstanced, m_ShaderInstanced, m_LocsInstanced, look);
                fixed (Matrix4x4* p = m_Instances) RL.Raylib.DrawMeshInstanced(first.Mesh, m_MaterialInstanced, p, run);
                DrawCalls++;
            }
            else
            {
                Prepare(ref m_Material, m_Shader, m_Locs, look);
                for (int k = a; k < b; k++)
                {
                    ref var d = ref m_Meshes[m_Visible[k]];
                    RL.Raylib.DrawMesh(d.Mesh, m_Material, d.ModelT);
                    DrawCalls++;
                }
            }
            a = b;
        }
    }

    /// <summary>
    /// Colour and texture go through the material, but emission, flat and unlit are set on the
    /// shader itself and stay until changed, so this must run before each run's draws.
    /// </summary>
    static void Prepare(ref RL.Material target, RL.Shader s, in Locs l, in Look look)
    {
        target.Maps[0].Color = look.Color;
        target.Maps[0].Texture = look.Texture;
        SetVec3(s, l.Emission, look.Emission);
        SetInt(s, l.Flat, look.Flat);
        SetInt(s, l.Unlit, look.Unlit);
    }

    void DrawParticles(Vector3 camPos, Vector3 right, Vector3 up)
    {
        if (m_Puffs.Length == 0) return;
        var rs = m_Settings;
        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.SetTexture(m_Soft.Id);
        for (int i = 0; i < m_Puffs.Length; i++)
        {
            ref var p = ref m_Puffs[i];
            // These quads do not use the surface shader, so fog is mixed into the colour here,
            // once per quad from its centre.
            var c = Fogged(rs, p.Color, Vector3.Distance(p.Position, camPos));
            // Half the size along the camera's own axes turns the quad to face the view: a size of
            // 2 reaches 1 to each side.
            Vector3 hr = right * (p.Size * 0.5f), hu = up * (p.Size * 0.5f);
            SceneRenderer.Quad(p.Position - hr - hu, p.Position + hr - hu, p.Position + hr + hu, p.Position - hr + hu, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    void DrawLines(Vector3 camPos)
    {
        if (m_Segments.Length == 0) return;
        var rs = m_Settings;
        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < m_Segments.Length; i++)
        {
            ref var s = ref m_Segments[i];
            // The cross product is at right angles to both the segment and the direction to the
            // camera, which turns the ribbon's flat side to the viewer.
            Vector3 side = Vector3.Cross(s.B - s.A, camPos - (s.A + s.B) * 0.5f);
            // Near zero when the segment has no length or points at the camera; normalising it
            // would give unusable corners.
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var c = Fogged(rs, s.Color, Vector3.Distance((s.A + s.B) * 0.5f, camPos));
            SceneRenderer.Quad(s.A - side * s.W0, s.B - side * s.W1, s.B + side * s.W1, s.A + side * s.W0, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    static Color Fogged(RenderSettings rs, Color c, float distance)
    {
        float fog = rs.FogFactor(distance);
        // Moves each channel towards the fog colour and keeps alpha: 0.2 against a fog of 0.8 at
        // factor 0.5 gives 0.5.
        return new Color(c.r + (rs.fogColor.r - c.r) * fog, c.g + (rs.fogColor.g - c.g) * fog, c.b + (rs.fogColor.b - c.b) * fog, c.a);
    }

    // The UI in the canvas walk's order, through the engine's painter: the same sprite features
    // (sliced, filled, UV rectangles, rotation) and the same glyphs.
    void DrawUi()
    {
        Rlgl.DisableBackfaceCulling();
        for (int o = 0; o < m_Ui.Length; o++)
        {
            var step = m_Ui[o];
            switch (step.Kind)
            {
                case 0: m_Painter.DrawSprite(m_Sprites[step.Index]); break;
                case 1: m_Painter.DrawText(m_Texts[step.Index]); break;
                case 2: m_Painter.PushClip(m_Clips[step.Index]); break;
                default: m_Painter.PopClip(); break;
            }
        }
        // Clears any clip left after the walk, so none carries over into later drawing.
        m_Painter.ResetClip();
        // The batch goes out before culling returns and before the caller ends or switches the
        // target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static RL.Color Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    static void SetVec3(RL.Shader s, int loc, Vector3 v)
    {
        // Skips uniforms the shader lacks. Below, v is a by-value parameter on the stack, so its
        // address can be taken without pinning.
        if (loc < 0) return;
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3);
    }

    static void SetInt(RL.Shader s, int loc, int v)
    {
        if (loc < 0) return;
        RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Meshes, their textures and the painter belong to the backend and stay loaded.
    /// </summary>
    public void Dispose()
    {
        ReleaseTargets();
        RL.Raylib.UnloadShader(m_Shader);
        RL.Raylib.UnloadShader(m_ShaderInstanced);
        RL.Raylib.UnloadTexture(m_Soft);
    }
}
