namespace NitroLane.Engine;

public sealed partial class World
{
    public SpawnPoolRegistry Pools { get; private set; }

    partial void InitPools() => Pools = new SpawnPoolRegistry(this);

    // Culling runs on game time, like the waits of the templates' own settings.
    partial void UpdatePoolsImpl() => Pools.Update(Clock.DeltaTime);
}
