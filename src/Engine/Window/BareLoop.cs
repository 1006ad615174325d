/*
 * The constructor copies the world's active meshes, particles and recorded UI calls into arrays,
 * and Frame replays those arrays, so objects that move later do not move here. Frame works through
 * sky, meshes, particles and UI in that order, changing OpenGL state between the stages. Queued
 * batches must be flushed before such a change, because the state applies when a batch is drawn
 * and not when its vertices are added. Mesh buffers, sprite textures and fonts are shared with the
 * backend, which has to stay open while this object is in use.
 */
using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// The yardstick of the render benchmark: a plain raylib program drawing what one engine frame drew
/// (the same meshes and transforms with the same shader, the same particle quads, the same UI quads and
/// text in the same fonts), straight to the screen with no scene graph, no components and no sorting.
/// Like the engine it leaves out the meshes whose box is outside the view, with the same test, so both
/// draw the same set from the same camera.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    readonly GpuResources m_Gpu;
    readonly RL.Shader m_Shader;
    RL.Material m_Material;
    readonly int m_LocLightDir, m_LocLightColor, m_LocAmbient, m_LocCamPos, m_LocFogColor, m_LocFogRange, m_LocFlat, m_LocEmission, m_LocUnlit;

    struct MeshDraw { public RL.Mesh Mesh; public RL.Color Color; public Vector3 Emission; public int Flat; public Matrix4x4 Model; public Vector3 Center, Extents; }
    struct Puff { public Vector3 Position; public float Size; public RL.Color Color; }

    readonly MeshDraw[] m_Meshes;
    readonly Puff[] m_Puffs;
    readonly SpriteDraw[] m_Sprites;
    readonly TextDraw[] m_Texts;
    readonly Rect[] m_Clips;
    readonly (int kind, int index)[] m_Order;
    readonly RenderSettings m_Settings;
    readonly Camera m_Camera;
    readonly CanvasPainter m_Painter;
    readonly RL.Texture2D m_Soft;

    public int MeshCount => m_Meshes.Length;
    /// <summary>Meshes inside the view in the last frame.</summary>
    public int MeshesDrawn { get; private set; }
    public int ParticleCount => m_Puffs.Length;

    /// <summary>Takes a snapshot of what the world shows now (call after at least one engine frame).</summary>
    /// <remarks>Shares the backend's uploaded meshes and textures, so both draw the very same buffers.</remarks>
    public BareLoop(World world, WindowBackend backend)
    {
        m_Gpu = backend.Gpu ?? throw new InvalidOperationException("open the window first");
        m_Settings = world.RenderSettings;
        m_Camera = world.MainCamera;
        m_Shader = RL.Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        m_Material = RL.Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        // A uniform the compiled shader does not use gets location -1, which SetShaderValue
        // ignores, so a wrong name shows up as a missing effect and not as an error.
        m_LocLightDir = RL.Raylib.GetShaderLocation(m_Shader, "lightDir");
        m_LocLightColor = RL.Raylib.GetShaderLocation(m_Shader, "lightColor");
        m_LocAmbient = RL.Raylib.GetShaderLocation(m_Shader, "ambient");
        m_LocCamPos = RL.Raylib.GetShaderLocation(m_Shader, "camPos");
        m_LocFogColor = RL.Raylib.GetShaderLocation(m_Shader, "fogColor");
        m_LocFogRange = RL.Raylib.GetShaderLocation(m_Shader, "fogRange");
        m_LocFlat = RL.Raylib.GetShaderLocation(m_Shader, "flatShade");
        m_LocEmission = RL.Raylib.GetShaderLocation(m_Shader, "emission");
        m_LocUnlit = RL.Raylib.GetShaderLocation(m_Shader, "unlit");
        m_Painter = backend.Painter;
        // White fading to transparent from the centre gives a soft dot that each puff tints with
        // its vertex colour. The CPU image can go once its pixels are on the GPU.
        var img = RL.Raylib.GenImageGradientRadial(32, 32, 0.1f, RL.Color.White, new RL.Color(255, 255, 255, 0));
        m_Soft = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);

        var meshes = new List<MeshDraw>();
        foreach (var r in world.Renderables.Meshes)
        {
            if (!r.isActiveAndEnabled || r.ResolvedMesh == null) continue;
            var g = m_Gpu.Get(r.ResolvedMesh);
            if (!g.Loaded) continue;
            var m = r.material ?? new Material();
            var model = r.transform.localToWorldMatrix;
            ViewFrustum.WorldBox(g.Center, g.Extents, model, out var center, out var extents);
            meshes.Add(new MeshDraw
            {
                Mesh = g.Mesh,
                Color = new RL.Color(m.color.R8, m.color.G8, m.color.B8, m.color.A8),
                Emission = new Vector3(m.emission.r, m.emission.g, m.emission.b),
                Flat = m.flatShaded ? 1 : 0,
                Model = Matrix4x4.Transpose(model),
                Center = center,
                Extents = extents,
            });
        }
        m_Meshes = meshes.ToArray();

        var puffs = new List<Puff>();
        foreach (var ps in world.Renderables.Particles)
        {
            if (!ps.isActiveAndEnabled) continue;
            ps.Sync();
            for (int i = 0; i < ps.m_Count; i++)
            {
                ref var p = ref ps.m_Particles[i];
                // Colour and size are looked up by the fraction of life spent: age 1 in a life of
                // 4 evaluates at 0.25.
                ps.Evaluate(p.Age / p.Life, out var c, out float size);
                var pos = ps.simulationSpace == ParticleSimulationSpace.Local ? ps.transform.TransformPoint(p.Position) : p.Position;
                puffs.Add(new Puff { Position = pos, Size = size, Color = new RL.Color(c.R8, c.G8, c.B8, c.A8) });
            }
        }
        m_Puffs = puffs.ToArray();

        var rec = new Recorder();
        CanvasRenderer.DrawAll(world, rec);
        m_Sprites = rec.Sprites.ToArray();
        m_Texts = rec.Texts.ToArray();
        m_Clips = rec.Clips.ToArray();
        m_Order = rec.Order.ToArray();
        // Textures load on first request, so asking for them here keeps that cost out of the first
        // frame. The results are dropped because DrawSprite looks them up again.
        foreach (var s in m_Sprites)
        {
            if (s.Sprite?.texture != null) m_Gpu.TryGet(s.Sprite.texture, out _);
            if (s.Texture != null) m_Gpu.TryGet(s.Texture, out _);
        }
    }

    /// <summary>The UI draws in their order: 0 sprite, 1 text, 2 push clip, 3 pop clip (with an index into its list).</summary>
    sealed class Recorder : ICanvasPainter
    {
        public readonly List<SpriteDraw> Sprites = new();
        public readonly List<TextDraw> Texts = new();
        public readonly List<Rect> Clips = new();
        public readonly List<(int kind, int index)> Order = new();
        /// <summary>
        /// The index is the count before adding, so it names the element about to be appended: the
        /// first sprite is recorded as (0, 0).
        /// </summary>
        public void DrawSprite(in SpriteDraw draw) { Order.Add((0, Sprites.Count)); Sprites.Add(draw); }
        public void DrawText(in TextDraw draw) { Order.Add((1, Texts.Count)); Texts.Add(draw); }
        public void PushClip(Rect rect) { Order.Add((2, Clips.Count)); Clips.Add(rect); }
        public void PopClip() => Order.Add((3, 0));
    }

    /// <summary>One frame to the screen from a camera placement.</summary>
    public void Frame(Vector3 camPos, Quaternion camRot)
    {
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        var rs = m_Settings;
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.DrawRectangleGradientV(0, 0, w, h / 2, Rl(rs.skyTop), Rl(rs.skyHorizon));
        // The lower band takes h - h / 2 so that an odd height leaves no gap: 1081 rows split into
        // 540 and 541.
        RL.Raylib.DrawRectangleGradientV(0, h / 2, w, h - h / 2, Rl(rs.skyHorizon), Rl(rs.skyBottom));

        // Draws the queued sky while the 2D matrices are still in place; flushed later, it would
        // be transformed by the camera matrices set below.
        Rlgl.DrawRenderBatchActive();
        var view = SceneRenderer.ViewMatrix(camPos, camRot);
        var proj = SceneRenderer.ProjectionMatrix(m_Camera, w / (float)h);
        var frustum = ViewFrustum.FromViewProjection(view * proj);
        Rlgl.MatrixMode(RL.MatrixMode.Projection);
        // Saves the 2D projection, which EndMode3D pops after the particles, so the two calls must
        // stay paired.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Mode 0 culls front faces and mode 1 back faces, so meshes show the side raylib regards
        // as back until mode 1 returns below.
        Rlgl.SetCullFace(0);

        Vector3 ld = Vector3.Normalize(rs.defaultLightDirection), lc = new(0.9f, 0.9f, 0.9f);
        Vector3 amb = new(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b), fog = new(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b);
        Vector2 range = new(rs.fogStartDistance, rs.fogEndDistance);
        RL.Raylib.SetShaderValue(m_Shader, m_LocLightDir, &ld, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m_Shader, m_LocLightColor, &lc, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m_Shader, m_LocAmbient, &amb, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m_Shader, m_LocCamPos, &camPos, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m_Shader, m_LocFogColor, &fog, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m_Shader, m_LocFogRange, &range, RL.ShaderUniformDataType.Vec2);
        int zero = 0, drawn = 0;
        RL.Raylib.SetShaderValue(m_Shader, m_LocUnlit, &zero, RL.ShaderUniformDataType.Int);
        for (int i = 0; i < m_Meshes.Length; i++)
        {
            ref var d = ref m_Meshes[i];
            // The box was put into world space with the stored model matrix, so the test needs no
            // transform here.
            if (!frustum.Intersects(d.Center, d.Extents)) continue;
            m_Material.Maps[0].Color = d.Color;
            int flat = d.Flat;
            Vector3 em = d.Emission;
            RL.Raylib.SetShaderValue(m_Shader, m_LocFlat, &flat, RL.ShaderUniformDataType.Int);
            RL.Raylib.SetShaderValue(m_Shader, m_LocEmission, &em, RL.ShaderUniformDataType.Vec3);
            // DrawMesh draws at once and not through the batch, so it uses the uniforms and colour
            // just set for this mesh.
            RL.Raylib.DrawMesh(d.Mesh, m_Material, d.Model);
            drawn++;
        }
        MeshesDrawn = drawn;

        Rlgl.DisableBackfaceCulling();
        // With depth writes off but the depth test still on, meshes hide the puffs behind them,
        // while puffs do not block one another and need no sorting for that.
        Rlgl.DisableDepthMask();
        Vector3 right = Vector3.Transform(Vector3.UnitX, camRot), up = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.Begin(RL.DrawMode.Quads);
        Rlgl.SetTexture(m_Soft.Id);
        for (int i = 0; i < m_Puffs.Length; i++)
        {
            ref var p = ref m_Puffs[i];
            // Half the size goes to each side of the centre along the camera's own axes, so the
            // quad faces the view: size 2 reaches 1 unit each way.
            Vector3 hr = right * (p.Size * 0.5f), hu = up * (p.Size * 0.5f);
            Vector3 a = p.Position - hr - hu, b = p.Position + hr - hu, c = p.Position + hr + hu, e = p.Position - hr + hu;
            // Flushes the batch if four more vertices would not fit, so it must come before the
            // quad's first vertex to keep the quad whole.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The puffs have to be drawn before depth writes and culling are switched back, or they
        // would be rendered under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        // Brings back the saved projection, resets the model-view matrix and turns the depth test
        // off, which returns drawing to screen pixels for the UI.
        RL.Raylib.EndMode3D();

        // The UI in the canvas walk's order (a plain program draws each widget, then its label).
        Rlgl.DisableBackfaceCulling();
        for (int o = 0; o < m_Order.Length; o++)
        {
            var (kind, i) = m_Order[o];
            switch (kind)
            {
                case 0: DrawSprite(m_Sprites[i]); break;
                case 1:
                    ref var t = ref m_Texts[i];
                    m_Painter.Fonts.Draw(t.Text, t.Position, t.FontSize, t.Bold, t.RotationDegrees, Rl(t.Color));
                    break;
                case 2:
                    var c = m_Clips[i];
                    // raylib flushes the batch when a scissor starts or ends, so draws queued
                    // earlier are not cut by this clip. The casts drop fractions: 10.7 becomes 10.
                    RL.Raylib.BeginScissorMode((int)c.x, (int)c.y, (int)c.width, (int)c.height);
                    break;
                default: RL.Raylib.EndScissorMode(); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndDrawing();
    }

    void DrawSprite(in SpriteDraw s)
    {
        var col = Rl(s.Color);
        var tl = s.TopLeft;
        var size = s.Size;
        var dst = new RL.Rectangle(tl.X, tl.Y, size.X, size.Y);
        var tex = s.Sprite?.texture ?? s.Texture;
        // Without a usable texture the sprite becomes a plain rectangle in its tint.
        if (tex == null || !m_Gpu.TryGet(tex, out var t))
        {
            RL.Raylib.DrawRectangleRec(dst, col);
            return;
        }
        var src = s.Sprite != null ? new RL.Rectangle(s.Sprite.rect.X, s.Sprite.rect.Y, s.Sprite.rect.Z, s.Sprite.rect.W) : new RL.Rectangle(0, 0, t.Width, t.Height);
        if (s.Type == Image.Type.Sliced && s.Sprite != null)
        {
            var b = s.Sprite.border;
            // The border runs left, bottom, right, top, so (4, 6, 8, 10) gives Left 4, Bottom 6,
            // Right 8 and Top 10.
            var info = new RL.NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = RL.NPatchLayout.NinePatch };
            RL.Raylib.DrawTextureNPatch(t, info, dst, Vector2.Zero, 0, col);
        }
        else RL.Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, col);
    }

    static RL.Color Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        // Unloading needs the OpenGL context, so dispose before the window closes. Shared meshes,
        // sprite textures and fonts are left to the backend.
        RL.Raylib.UnloadShader(m_Shader);
        RL.Raylib.UnloadTexture(m_Soft);
    }
}
