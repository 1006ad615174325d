namespace NitroLane;

/// <summary>
/// One object asked of a <see cref="SpawnQueue"/>: everything about it is decided when it is asked for (the
/// template, where it goes); only taking it from the pool waits.
/// </summary>
public struct SpawnRequest
{
    public GameObject Template;
    public PoolName Pool;
    public Vector3 Position;
    /// <summary>The asker's own meaning (for instance the y angle of the zone it lies in).</summary>
    public float Yaw;
    /// <summary>The asker's own tag for the kind of object.</summary>
    public int Kind;
    /// <summary>Who places and keeps the object; none once the request was cancelled.</summary>
    public ISpawnTarget Target;
}
