namespace NitroLane;

/// <summary>The pools of a run; each pool is named with its value's identifier.</summary>
public enum PoolName
{
    Road = 0,
    Plane = 1,
    HitEffect = 2,
    Obstacle = 3,
    BounceItem = 4,
    EnvItem = 5,
}
