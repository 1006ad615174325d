using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>The player's display settings: full screen, frame cap and vsync, and the 3D view's render scale.</summary>
public sealed unsafe partial class WindowBackend
{
    const float FullScale = 0.999f;

    RL.RenderTexture2D m_Low;
    int m_LowW, m_LowH;
    bool m_Vsync;

    /// <summary>Frames a second to pace to: the player's cap, else what the game asks; 0 runs unpaced (or on vsync).</summary>
    int PacedRate()
    {
        if (!Pacing || m_World == null) return Pacing ? Math.Max(0, Application.targetFrameRate) : 0;
        int? cap = m_World.Display.FrameCap;
        if (cap == null) return Math.Max(0, Application.targetFrameRate);
        return cap > 0 ? cap.Value : 0;
    }

    /// <summary>Brings the window in line with the world's display settings (each frame, before input is read).</summary>
    void ApplyDisplay(World world)
    {
        var d = world.Display;
        if (d.FullScreen != m_Fullscreen) ToggleFullScreen();
        bool vsync = Pacing && d.FrameCap == DisplaySettings.CapDisplayVsync;
        if (vsync != m_Vsync)
        {
            if (vsync) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
            else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
            m_Vsync = vsync;
        }
    }

    /// <summary>The 3D view into the current target <paramref name="target"/>: straight, or at the render scale and scaled up.</summary>
    void Render3D(World world, RL.RenderTexture2D target)
    {
        float scale = world.Display.RenderScale;
        if (scale >= FullScale)
        {
            m_Scene.Render(world, m_ViewW, m_ViewH);
            return;
        }
        int lw = Math.Max(1, (int)MathF.Round(m_ViewW * scale)), lh = Math.Max(1, (int)MathF.Round(m_ViewH * scale));
        if (lw != m_LowW || lh != m_LowH || m_Low.Id == 0)
        {
            if (m_Low.Id != 0) RL.Raylib.UnloadRenderTexture(m_Low);
            m_Low = RL.Raylib.LoadRenderTexture(lw, lh);
            RL.Raylib.SetTextureFilter(m_Low.Texture, RL.TextureFilter.Bilinear);
            m_LowW = lw;
            m_LowH = lh;
        }
        RL.Raylib.EndTextureMode();
        RL.Raylib.BeginTextureMode(m_Low);
        m_Scene.Render(world, lw, lh);
        RL.Raylib.EndTextureMode();
        RL.Raylib.BeginTextureMode(target);
        Blit(m_Low.Texture, 0, 0, m_ViewW, m_ViewH);
    }
}
