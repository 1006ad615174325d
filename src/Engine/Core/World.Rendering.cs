namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>Ambient light, fog and sky of this world's 3D view.</summary>
    public RenderSettings RenderSettings { get; private set; }

    /// <summary>The drawable components of this world, for the renderer.</summary>
    public RenderRegistry Renderables { get; private set; }

    partial void InitRendering()
    {
        RenderSettings = new RenderSettings();
        Renderables = new RenderRegistry();
    }
}
