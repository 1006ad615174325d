/*
 * Forwards each call to the pool registry of World.Current, read anew on every access, so calls
 * made after the current world changes reach the new one's pools.
 */
using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>The current world's spawn pools.</summary>
public static class SpawnPools
{
    public static SpawnPoolRegistry Pools => World.Current.Pools;

    public static SpawnPool Create(string name) => World.Current.Pools.Create(name);

    public static bool TryGet(string name, [NotNullWhen(true)] out SpawnPool? pool) => World.Current.Pools.TryGet(name, out pool);

    public static SpawnPool? Find(string name) => World.Current.Pools.Find(name);
}
