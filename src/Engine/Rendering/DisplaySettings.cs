namespace NitroLane.Engine;

/// <summary>
/// How the window backend presents the world, as the player set it: full screen, the 3D view's resolution
/// as a share of the window's, the frame cap, the motion blur and the frames-per-second read-out.
/// The headless backend ignores it.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Frame caps: a number of frames a second, or one of these.</summary>
    public const int CapDisplayVsync = 0, CapNone = -1;

    public bool FullScreen;
    float m_RenderScale = 1f;
    /// <summary>
    /// 30, 60, ...; <see cref="CapDisplayVsync"/> paces to the display with vsync; <see cref="CapNone"/> runs
    /// unpaced; none (the default) paces to what the game asks, <see cref="Application.targetFrameRate"/>.
    /// </summary>
    public int? FrameCap;
    public bool MotionBlur = true;
    public bool ShowFps;

    /// <summary>The 3D view is drawn at this share of the view's pixels (0.5 to 1) and scaled up; the UI stays sharp.</summary>
    public float RenderScale
    {
        get => m_RenderScale;
        set => m_RenderScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }
}
