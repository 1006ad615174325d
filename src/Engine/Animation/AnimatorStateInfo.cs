namespace NitroLane.Engine;

/// <summary>State information of an animator layer.</summary>
public struct AnimatorStateInfo
{
    public string name;
    public float normalizedTime;
    public float length;
    public bool IsName(string n) => name == n;
}
