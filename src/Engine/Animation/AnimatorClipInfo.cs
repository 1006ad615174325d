namespace NitroLane.Engine;

/// <summary>A clip playing on an animator layer.</summary>
public struct AnimatorClipInfo
{
    public string clipName;
    public float weight;
}
