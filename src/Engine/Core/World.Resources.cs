namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>The packaged resources (templates, sprites, textures, clips) and their cache.</summary>
    public ResourceRoot Resources { get; private set; }

    partial void InitResources() => Resources = new ResourceRoot(this);
}
