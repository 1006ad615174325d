namespace NitroLane;

/// <summary>Whoever asked a <see cref="SpawnQueue"/> for objects: it places and keeps each one when it is made.</summary>
public interface ISpawnTarget
{
    /// <summary>The object of <paramref name="request"/>, just taken from its pool (active, at the group's origin).</summary>
    void OnSpawned(GameObject obj, in SpawnRequest request);
}
