namespace NitroLane;

/// <summary>Haptic patterns. The game uses the three impacts.</summary>
public enum HapticTypes
{
    None = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
}
