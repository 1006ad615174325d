using System.Globalization;
using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace NitroLane.Engine.Window;

/// <summary>
/// The desktop backend: a resizable portrait raylib window showing the game view letterboxed at
/// 720:1280, the mouse as the primary touch, keys, paced frames, sound when there is a device.
/// Each frame is drawn into an off-screen view (3D, motion blur, canvases, labels, FPS) which is then
/// placed in the window; screenshots read that view back, so they hold exactly the game's pixels.
/// </summary>
public sealed unsafe partial class WindowBackend : IBackend
{
    const float ViewAspect = 720f / 1280f;

    // Set by Open; the frame paths run only on an open backend, and the reads before it check for none.
    World m_World = null!;
    HostOptions m_Options = null!;
    bool m_Open;
    GpuResources m_Gpu = null!;
    SceneRenderer m_Scene = null!;
    CanvasPainter m_Painter = null!;
    // None without a sound device.
    RaylibAudioDevice? m_Audio;
    // GPU copies of collected meshes and textures are looked for this often (a scene change is seconds long).
    const int SweepFrames = 120;
    int m_FramesSinceSweep;
    bool m_SceneChanged;
    Action<Scene, LoadSceneMode>? m_OnSceneLoaded;
    RL.RenderTexture2D m_View;
    // Motion blur ping-pongs between two pictures of the 3D view: the newest one and the blend before it.
    readonly RL.RenderTexture2D[] m_Accum = new RL.RenderTexture2D[2];
    int m_AccumNew;
    bool m_BlurValid;
    // The last frame went to the window from the newest blend, with the overlays drawn over it there.
    bool m_LastFromAccum;
    // The last frame went straight to the window, so the off-screen view does not hold it.
    bool m_ViewStale;
    World? m_LastDrawn;
    int m_ViewW, m_ViewH, m_ViewX, m_ViewY;
    int m_PacedFps = -1;
    bool m_FirstFrame = true;
    float m_FpsTimer;
    int m_FpsFrames;
    string m_FpsLabel = "";
    bool m_Fullscreen;
    // Clicks that begin and end between two frames: raylib only sees the button's state at each frame.
    RawButtonWatch? m_RawButtons;
    bool m_MouseDownLastFrame, m_TapShown;
    int m_WindowedW, m_WindowedH;

    /// <summary>Frame pacing to <see cref="Application.targetFrameRate"/>; benchmarks switch it off.</summary>
    public bool Pacing { get; set; } = true;

    /// <summary>Draw calls of the last frame's 3D view.</summary>
    public int LastDrawCalls => m_Scene?.DrawCalls ?? 0;

    /// <summary>Meshes and textures with a copy on the GPU now.</summary>
    internal (int Meshes, int Textures) GpuCopies => m_Gpu == null ? (0, 0) : (m_Gpu.MeshCount, m_Gpu.TextureCount);
    internal int LastMeshesDrawn => m_Scene?.MeshesDrawn ?? 0;
    internal int LastParticlesDrawn => m_Scene?.ParticlesDrawn ?? 0;
    internal SceneRenderer? Scene => m_Scene;
    internal int LastMeshesCulled => m_Scene?.MeshesCulled ?? 0;
    /// <summary>The last frame went straight into the window rather than through the off-screen view.</summary>
    internal bool LastFrameDirect { get; private set; }

    internal GpuResources Gpu => m_Gpu;
    internal CanvasPainter Painter => m_Painter;

    /// <summary>When set, the next frame also writes the whole window (bars included) to this PNG.</summary>
    internal string? CaptureWindowPath;

    public int ViewWidth => m_ViewW;
    public int ViewHeight => m_ViewH;
    internal int ViewX => m_ViewX;
    internal int ViewY => m_ViewY;
    /// <summary>The motion blur's amount in the last frame; 0 when it was off.</summary>
    public float LastBlurAmount { get; private set; }

    static readonly (KeyCode key, RL.KeyboardKey rl)[] s_Keys = BuildKeys();

    static (KeyCode, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>
        {
            (KeyCode.Escape, RL.KeyboardKey.Escape), (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Return, RL.KeyboardKey.Enter),
            (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Tab, RL.KeyboardKey.Tab),
            (KeyCode.LeftArrow, RL.KeyboardKey.Left), (KeyCode.RightArrow, RL.KeyboardKey.Right),
            (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.DownArrow, RL.KeyboardKey.Down),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.RightShift, RL.KeyboardKey.RightShift),
            (KeyCode.LeftControl, RL.KeyboardKey.LeftControl), (KeyCode.RightControl, RL.KeyboardKey.RightControl),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
        return list.ToArray();
    }

    /// <summary>True when a display server is reachable (raylib would fail without one).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public bool Open(World world, HostOptions options, out string? error)
    {
        error = null;
        if (m_Open) { error = "the window is already open"; return false; }
        if (!DisplayAvailable)
        {
            error = "no display: set DISPLAY (or run under xvfb-run), or use --headless";
            return false;
        }
        if (!DisplayProbe.TryConnect(TimeSpan.FromSeconds(2), out IntPtr probe, out error)) return false;
        var opts = options ?? new HostOptions();
        // Only an asked-for size is held to the screen; the default on a small screen is left to the window manager.
        if (opts.SizeGiven && DisplayProbe.ScreenSize(probe) is var (sw, sh) && (opts.WindowWidth > sw || opts.WindowHeight > sh))
        {
            DisplayProbe.Release(probe);
            error = $"--size {opts.WindowWidth}x{opts.WindowHeight} is larger than the screen ({sw}x{sh})";
            return false;
        }
        m_World = world;
        m_Options = options ?? new HostOptions();
        // Before the GL driver starts allocating: its large buffers and our uploads then never fragment the heap.
        NativeHeap.MapLargeBlocks();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        try
        {
            InitWindowFromScratchFolder(Math.Max(64, m_Options.WindowWidth), Math.Max(64, m_Options.WindowHeight), m_Options.Title ?? "NitroLane.Engine");
        }
        finally
        {
            DisplayProbe.Release(probe);
        }
        if (!RL.Raylib.IsWindowReady())
        {
            error = "cannot open a window (no OpenGL 3.3 context)";
            CloseCaptureScratch();
            return false;
        }
        m_RawButtons = new RawButtonWatch();
        m_Open = true;
        RL.Raylib.SetWindowMinSize(90, 160);
        SetIcon(m_Options.Icon);
        // Esc belongs to the game (close a window, go back), not to raylib.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        m_Gpu = new GpuResources();
        m_Scene = new SceneRenderer(m_Gpu);
        if (!m_Scene.ShadersValid) Log.Error("the 3D shaders did not compile; the view may stay empty");
        m_Painter = new CanvasPainter(m_Gpu);
        world.UI.TextMeasurer = m_Painter;
        m_OnSceneLoaded = (_, _) => m_SceneChanged = true;
        world.Scenes.sceneLoaded += m_OnSceneLoaded;
        OpenAudio(world);
        UpdateLayout();
        return true;
    }

    /// <summary>The window's icon from a PNG file; none when the file is missing or unreadable.</summary>
    static unsafe void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var image = RL.Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Error($"cannot read the window icon {path}");
            return;
        }
        // The window system takes 8-bit RGBA only.
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        RL.Raylib.SetWindowIcon(image);
        RL.Raylib.UnloadImage(image);
    }

    void OpenAudio(World world)
    {
        try
        {
            // raylib's own warning would be a second line for the same fact.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
            // Without a device every sound system it tries complains on standard error; one line below says it.
            NativeStderr.Silenced(RL.Raylib.InitAudioDevice);
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            if (RL.Raylib.IsAudioDeviceReady())
            {
                m_Audio = new RaylibAudioDevice();
                world.Audio.SetDevice(m_Audio);
                return;
            }
        }
        catch (Exception) { }
        Log.Info("no audio device; sound is off");
    }

    public bool CloseRequested => m_Open && RL.Raylib.WindowShouldClose();

    public float NextFrameDelta()
    {
        int fps = PacedRate();
        if (fps != m_PacedFps)
        {
            RL.Raylib.SetTargetFPS(fps);
            m_PacedFps = fps;
        }
        if (m_FirstFrame)
        {
            m_FirstFrame = false;
            return 1f / 60f;
        }
        float dt = RL.Raylib.GetFrameTime();
        return dt > 0 ? dt : 1f / 60f;
    }

    public void PollInput(World world)
    {
        UpdateLayout();
        var pos = ToViewPointer(RL.Raylib.GetMousePosition(), m_ViewX, m_ViewY, m_ViewH);
        world.Input.SetPointer(pos, MouseHeld());
        world.Input.SetScroll(RL.Raylib.GetMouseWheelMoveV());
        // A tap shorter than a frame (down and up between two polls) is only in raylib's queue of pressed
        // keys; it still counts as held for one frame.
        Array.Clear(m_TappedKeys);
        for (int k = RL.Raylib.GetKeyPressed(); k > 0; k = RL.Raylib.GetKeyPressed())
            if (k < m_TappedKeys.Length) m_TappedKeys[k] = true;
        foreach (var (key, rl) in s_Keys) world.Input.SetKey(key, RL.Raylib.IsKeyDown(rl) || m_TappedKeys[(int)rl]);
        PollPad(world.Input);
        world.Input.SetFocus(RL.Raylib.IsWindowFocused() && !RL.Raylib.IsWindowMinimized());
        if (Pressed(RL.KeyboardKey.F11)) world.Display.FullScreen = !world.Display.FullScreen;
        ApplyDisplay(world);
        if (Pressed(RL.KeyboardKey.F12)) SaveScreenshotToDataFolder();
    }

    // Went down this frame, also when it was pressed and released again between two frames.
    bool Pressed(RL.KeyboardKey key) => RL.Raylib.IsKeyPressed(key) || m_TappedKeys[(int)key];

    /// <summary>
    /// The left button as the game sees it this frame: held, or held for this one frame when the X server
    /// reported a press that raylib's once-a-frame reading missed (pressed and released between two frames).
    /// </summary>
    bool MouseHeld()
    {
        bool down = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        int raw = m_RawButtons != null ? m_RawButtons.TakeLeftPresses() : 0;
        bool tap = !down && raw > 0 && !m_MouseDownLastFrame && !m_TapShown && RL.Raylib.IsCursorOnScreen();
        // A press raylib saw last frame can reach the watch a frame late; it is the same press.
        m_MouseDownLastFrame = down;
        m_TapShown = tap;
        return down || tap;
    }

    // raylib's key codes run up to a few hundred.
    readonly bool[] m_TappedKeys = new bool[512];

    static readonly (PadButton pad, RL.GamepadButton rl)[] s_PadButtons =
    {
        (PadButton.A, RL.GamepadButton.RightFaceDown), (PadButton.B, RL.GamepadButton.RightFaceRight),
        (PadButton.X, RL.GamepadButton.RightFaceLeft), (PadButton.Y, RL.GamepadButton.RightFaceUp),
        (PadButton.Start, RL.GamepadButton.MiddleRight), (PadButton.Back, RL.GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (PadButton.DPadUp, RL.GamepadButton.LeftFaceUp), (PadButton.DPadDown, RL.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, RL.GamepadButton.LeftFaceLeft), (PadButton.DPadRight, RL.GamepadButton.LeftFaceRight),
    };

    /// <summary>The first gamepad: raylib's axes (stick y down, triggers -1..1) turned into the engine's (y up, 0..1).</summary>
    static void PollPad(InputState input)
    {
        bool on = RL.Raylib.IsGamepadAvailable(0);
        if (!on)
        {
            input.SetPad(false, Vector2.Zero, 0f, 0f);
            foreach (var (pad, _) in s_PadButtons) input.SetPadButton(pad, false);
            return;
        }
        var stick = new Vector2(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
        float lt = (RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        float rt = (RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        input.SetPad(true, stick, lt, rt);
        foreach (var (pad, rl) in s_PadButtons) input.SetPadButton(pad, RL.Raylib.IsGamepadButtonDown(0, rl));
    }

    /// <summary>Window mouse position (pixels from the top-left) to game-view pixels from the view's bottom-left, y up.</summary>
    public static Vector2 ToViewPointer(Vector2 mouse, int viewX, int viewY, int viewHeight) =>
        new(mouse.X - viewX, viewY + viewHeight - mouse.Y);

    void ToggleFullScreen()
    {
        // Borderless on the current monitor: no video-mode switch, and the letterbox keeps the layout.
        if (!m_Fullscreen)
        {
            m_WindowedW = RL.Raylib.GetScreenWidth();
            m_WindowedH = RL.Raylib.GetScreenHeight();
        }
        RL.Raylib.ToggleBorderlessWindowed();
        m_Fullscreen = !m_Fullscreen;
        if (!m_Fullscreen && m_WindowedW > 0) RL.Raylib.SetWindowSize(m_WindowedW, m_WindowedH);
        m_World.Screen.FullScreen = m_Fullscreen;
    }

    // raylib also writes its own capture of the window when F12 is down as a frame ends, into the working
    // directory it saw when the window opened. The game's screenshot goes to the data folder, so the window is
    // opened from a scratch folder, which catches raylib's copies; they are deleted.
    string? m_CaptureScratch;

    void EndDrawing()
    {
        RL.Raylib.EndDrawing();
        if (m_CaptureScratch is { } scratch && RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12)) EmptyCaptureScratch(scratch);
    }

    void InitWindowFromScratchFolder(int width, int height, string title)
    {
        string? home = null;
        try
        {
            home = Directory.GetCurrentDirectory();
            m_CaptureScratch = Directory.CreateTempSubdirectory(Application.dataFolderName + "-capture-").FullName;
            Directory.SetCurrentDirectory(m_CaptureScratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_CaptureScratch = null;
        }
        try { RL.Raylib.InitWindow(width, height, title); }
        finally
        {
            if (home != null) Directory.SetCurrentDirectory(home);
        }
    }

    static void EmptyCaptureScratch(string scratch)
    {
        try
        {
            foreach (var f in Directory.GetFiles(scratch)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void CloseCaptureScratch()
    {
        if (m_CaptureScratch == null) return;
        try { Directory.Delete(m_CaptureScratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        m_CaptureScratch = null;
    }

    void SaveScreenshotToDataFolder()
    {
        string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(Application.persistentDataPath, name);
        if (SaveScreenshot(path)) Log.Info($"screenshot saved to {path}");
    }

    /// <summary>Sizes the game view: the largest 720:1280 rectangle in the window, centred.</summary>
    void UpdateLayout()
    {
        int w = Math.Max(1, RL.Raylib.GetScreenWidth()), h = Math.Max(1, RL.Raylib.GetScreenHeight());
        ComputeView(w, h, out m_ViewX, out m_ViewY, out int vw, out int vh);
        if (vw != m_ViewW || vh != m_ViewH)
        {
            m_ViewW = vw;
            m_ViewH = vh;
            if (m_View.Id != 0) RL.Raylib.UnloadRenderTexture(m_View);
        if (m_Low.Id != 0) RL.Raylib.UnloadRenderTexture(m_Low);
        m_Low = default;
            m_View = RL.Raylib.LoadRenderTexture(vw, vh);
            for (int i = 0; i < m_Accum.Length; i++)
            {
                if (m_Accum[i].Id != 0) RL.Raylib.UnloadRenderTexture(m_Accum[i]);
                m_Accum[i] = default;
            }
            m_BlurValid = false;
        }
        m_World.Screen.Width = m_ViewW;
        m_World.Screen.Height = m_ViewH;
    }

    /// <summary>The letterboxed view inside a window of <paramref name="w"/> x <paramref name="h"/> (top-left origin).</summary>
    public static void ComputeView(int w, int h, out int x, out int y, out int vw, out int vh)
    {
        if (w / (float)h > ViewAspect)
        {
            vh = h;
            vw = Math.Max(1, (int)MathF.Round(h * ViewAspect));
        }
        else
        {
            vw = w;
            vh = Math.Max(1, (int)MathF.Round(w / ViewAspect));
        }
        vw = Math.Min(vw, w);
        vh = Math.Min(vh, h);
        x = (w - vw) / 2;
        y = (h - vh) / 2;
    }

    public void Render(World world)
    {
        if (!m_Open) return;
        // Before drawing, so no draw of this frame holds a freed copy.
        if (++m_FramesSinceSweep >= SweepFrames)
        {
            m_FramesSinceSweep = 0;
            // What a scene change and the freed copies leave in the C heap goes back to the system.
            if (m_Gpu.Sweep() > 0 || m_SceneChanged)
            {
                m_SceneChanged = false;
                NativeHeap.Trim();
            }
        }
        UpdateLayout();
        m_Painter.Fonts.BeginFrame();
        var prev = World.CurrentOrNull;
        world.MakeCurrent();

        float blurAmount = ActiveBlurAmount(world.MainCamera);
        bool blur = blurAmount > 0f;
        bool whole = ViewIsWholeWindow();
        LastFrameDirect = whole && !blur && world.Display.RenderScale >= FullScale;
        LastBlurAmount = blurAmount;
        m_LastFromAccum = false;
        m_LastDrawn = world;
        if (LastFrameDirect)
        {
            // The view is the whole window and nothing reads it back this frame: draw straight into the
            // window's buffer and skip a full-view copy (a large share of a frame on a software GL).
            m_BlurValid = false;
            m_ViewStale = true;
            RL.Raylib.BeginDrawing();
            DrawView(world, countFps: true);
            Capture();
            EndDrawing();
        }
        else if (blur)
        {
            // Two full-view passes: the previous blend over the new 3D picture, then that picture into
            // the window; the overlays are drawn over it afterwards and never smear.
            var pic = BlendMotion(world, blurAmount);
            if (whole)
            {
                m_ViewStale = true;
                m_LastFromAccum = true;
                RL.Raylib.BeginDrawing();
                PresentTexture(pic, 0, 0);
                DrawOverlays(world, countFps: true);
            }
            else
            {
                m_ViewStale = false;
                RL.Raylib.BeginTextureMode(m_View);
                Blit(pic.Texture, 0, 0, m_ViewW, m_ViewH);
                DrawOverlays(world, countFps: true);
                RL.Raylib.EndTextureMode();
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                Present();
            }
            Capture();
            EndDrawing();
        }
        else
        {
            m_BlurValid = false;
            m_ViewStale = false;
            RL.Raylib.BeginTextureMode(m_View);
            DrawView(world, countFps: true);
            RL.Raylib.EndTextureMode();

            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(RL.Color.Black);
            Present();
            Capture();
            EndDrawing();
        }

        if (prev != null && prev != world) prev.MakeCurrent();
    }

    /// <summary>True when the view fills the window exactly: no bars, no scaling.</summary>
    internal bool ViewIsWholeWindow()
    {
        if (m_ViewX != 0 || m_ViewY != 0) return false;
        if (RL.Raylib.GetRenderWidth() != m_ViewW || RL.Raylib.GetRenderHeight() != m_ViewH) return false;
        return RL.Raylib.GetScreenWidth() == m_ViewW && RL.Raylib.GetScreenHeight() == m_ViewH;
    }

    /// <summary>The camera's motion blur amount this frame; 0 when it has none, it is off or the player turned blur off.</summary>
    static float ActiveBlurAmount(Camera? cam)
    {
        if (cam == null) return 0f;
        var blur = cam.GetComponent<MotionBlur>();
        if (blur == null || !blur.isActiveAndEnabled || !(blur.ClampedAmount > 0f)) return 0f;
        return (cam.gameObject.World?.Display.MotionBlur ?? true) ? blur.ClampedAmount : 0f;
    }

    /// <summary>The 3D view and what lies over it, into the current target (the window or the off-screen view).</summary>
    void DrawView(World world, bool countFps)
    {
        Render3D(world, m_View);
        DrawOverlays(world, countFps);
    }

    void DrawOverlays(World world, bool countFps)
    {
        // Canvases and labels: plain 2D, no culling (mirrored UI must still show).
        Rlgl.DisableBackfaceCulling();
        try
        {
            CanvasRenderer.DrawAll(world, m_Painter);
            CanvasRenderer.DrawGui(world, m_Painter);
        }
        catch (Exception e)
        {
            Log.Error($"drawing the UI failed: {e.Message}");
        }
        m_Painter.ResetClip();
        if (m_Options.ShowFps || world.Display.ShowFps) DrawFps(world, countFps);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The whole window as presented, bars included (tests of the letterbox).</summary>
    void Capture()
    {
        if (CaptureWindowPath == null) return;
        Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8);
        RL.Raylib.ExportImage(img, CaptureWindowPath);
        RL.Raylib.UnloadImage(img);
        CaptureWindowPath = null;
    }

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000;
    bool m_BlitFailed;

    // raylib 5.5's rlBlitFramebuffer takes the rectangles; the managed binding of this version declares none.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void NativeBlit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Puts the view into the window: a framebuffer copy (no shading), or a textured quad if that is missing.</summary>
    void Present() => PresentTexture(m_View, m_ViewX, m_ViewY);

    void PresentTexture(RL.RenderTexture2D source, int viewX, int viewY)
    {
        if (!m_BlitFailed)
        {
            try
            {
                CopyToWindow(source.Id, m_ViewW, m_ViewH, viewX, viewY);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                m_BlitFailed = true;
                Rlgl.BindFramebuffer(GlFramebuffer, 0);
            }
        }
        Blit(source.Texture, viewX, viewY, m_ViewW, m_ViewH);
    }

    /// <summary>A framebuffer copy of <paramref name="w"/> x <paramref name="h"/> pixels into the window at a top-left offset.</summary>
    internal static void CopyToWindow(uint framebuffer, int w, int h, int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        int winH = RL.Raylib.GetRenderHeight();
        int y0 = winH - (y + h); // GL rows count from the bottom
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        NativeBlit(0, 0, w, h, x, y0, x + w, y0 + h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>Copies a render texture without blending (its alpha is not meant for the screen).</summary>
    internal static void Blit(RL.Texture2D tex, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(x, y, w, h), Vector2.Zero, 0, RL.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The 3D view into the newer of the two blur pictures, with the older blend laid over it at
    /// <paramref name="amount"/>: blur = new * (1 - amount) + old * amount. Returns that picture.
    /// </summary>
    RL.RenderTexture2D BlendMotion(World world, float amount)
    {
        for (int i = 0; i < m_Accum.Length; i++)
            if (m_Accum[i].Id == 0) m_Accum[i] = RL.Raylib.LoadRenderTexture(m_ViewW, m_ViewH);
        int older = m_AccumNew;
        m_AccumNew ^= 1;
        var pic = m_Accum[m_AccumNew];
        RL.Raylib.BeginTextureMode(pic);
        Render3D(world, pic);
        if (m_BlurValid)
        {
            Rlgl.DisableBackfaceCulling();
            BlendOver(m_Accum[older].Texture, m_ViewW, m_ViewH, amount);
            Rlgl.EnableBackfaceCulling();
        }
        RL.Raylib.EndTextureMode();
        m_BlurValid = true;
        return pic;
    }

    /// <summary>Draws a render texture over the current target with <paramref name="amount"/> of opacity.</summary>
    internal static void BlendOver(RL.Texture2D tex, int w, int h, float amount)
    {
        var tint = new RL.Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)MathF.Round(amount * 255f), 0, 255));
        // The picture stays opaque: a blended alpha would weaken the next frame's blend.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, false);
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, w, -h), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    void DrawFps(World world, bool count)
    {
        if (count)
        {
            m_FpsTimer += world.Clock.RealDeltaTime;
            m_FpsFrames++;
        }
        if (count && m_FpsTimer >= 0.25f)
        {
            m_FpsLabel = (m_FpsFrames / m_FpsTimer).ToString("N1", CultureInfo.InvariantCulture) + " FPS";
            m_FpsTimer = 0;
            m_FpsFrames = 0;
        }
        if (m_FpsLabel.Length == 0) return;
        float size = 20;
        // Top centre, in the gap the game's corner panels leave free.
        float width = ApproximateTextMeasurer.Instance.MeasureWidth(m_FpsLabel, size, false);
        float x = MathF.Round((m_ViewW - width) * 0.5f);
        var d = new TextDraw { Text = m_FpsLabel.AsMemory(), Position = new Vector2(x + 1, 9), FontSize = size, Color = Color.black };
        m_Painter.DrawText(d);
        d.Position = new Vector2(x, 8);
        d.Color = new Color(1f, 0.2f, 0.2f);
        m_Painter.DrawText(d);
    }

    public bool SaveScreenshot(string path)
    {
        if (!m_Open || m_View.Id == 0)
        {
            Log.Error($"no frame to save as {path}");
            return false;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (m_ViewStale) RedrawView();
            var img = RL.Raylib.LoadImageFromTexture(m_View.Texture);
            RL.Raylib.ImageFlipVertical(ref img);
            RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8);
            bool ok = RL.Raylib.ExportImage(img, path);
            RL.Raylib.UnloadImage(img);
            if (!ok) Log.Error($"cannot write the screenshot {path}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Draws the last frame again into the off-screen view, from the world as it stands (a frame drawn
    /// straight to the window cannot be read back once shown). Nothing advances: particles move once per
    /// frame and the FPS counter does not count this.
    /// </summary>
    void RedrawView()
    {
        var world = m_LastDrawn ?? m_World;
        var prev = World.CurrentOrNull;
        world.MakeCurrent();
        RL.Raylib.BeginTextureMode(m_View);
        if (m_LastFromAccum)
        {
            // The blend of that frame is still there: the same picture, with the overlays over it.
            Blit(m_Accum[m_AccumNew].Texture, 0, 0, m_ViewW, m_ViewH);
            DrawOverlays(world, countFps: false);
        }
        else DrawView(world, countFps: false);
        RL.Raylib.EndTextureMode();
        m_ViewStale = false;
        if (prev != null && prev != world) prev.MakeCurrent();
    }

    public void Dispose()
    {
        if (!m_Open) return;
        m_Open = false;
        m_RawButtons?.Dispose();
        m_RawButtons = null;
        if (m_Audio != null)
        {
            m_World?.Audio.SetDevice(null);
            m_Audio.Dispose();
            m_Audio = null;
        }
        if (RL.Raylib.IsAudioDeviceReady()) RL.Raylib.CloseAudioDevice();
        if (m_World != null && ReferenceEquals(m_World.UI.TextMeasurer, m_Painter)) m_World.UI.TextMeasurer = ApproximateTextMeasurer.Instance;
        if (m_World != null && m_OnSceneLoaded != null) m_World.Scenes.sceneLoaded -= m_OnSceneLoaded;
        m_OnSceneLoaded = null;
        if (m_View.Id != 0) RL.Raylib.UnloadRenderTexture(m_View);
        if (m_Low.Id != 0) RL.Raylib.UnloadRenderTexture(m_Low);
        m_Low = default;
        for (int i = 0; i < m_Accum.Length; i++)
        {
            if (m_Accum[i].Id != 0) RL.Raylib.UnloadRenderTexture(m_Accum[i]);
            m_Accum[i] = default;
        }
        m_View = default;
        m_LastDrawn = null;
        m_ViewW = m_ViewH = 0;
        m_Scene?.Dispose();
        m_Painter?.Dispose();
        m_Gpu?.Dispose();
        RL.Raylib.CloseWindow();
        CloseCaptureScratch();
    }
}
