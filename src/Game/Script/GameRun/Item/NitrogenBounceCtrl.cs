namespace NitroLane;

/// <summary>A nitrogen pickup: the boost's duration and multiplier.</summary>
public class NitrogenBounceCtrl : ScriptComponent
{
    public float BounceTimer = 10f;
    public float MaxSpeedMultipy = 1.5f;
}
