namespace NitroLane;

/// <summary>A coin pickup: its collider is a direct child of this object.</summary>
public class CoinBounceCtrl : ScriptComponent
{
    public int BounceCoinCount = 1;
}

/// <summary>A time pickup: seconds added to the run time.</summary>
public class TimerBounceCtrl : ScriptComponent
{
    public int BounceTimer = 10;
}

/// <summary>A nitrogen pickup: the boost's duration and multiplier.</summary>
public class NitrogenBounceCtrl : ScriptComponent
{
    public float BounceTimer = 10f;
    public float MaxSpeedMultipy = 1.5f;
}
