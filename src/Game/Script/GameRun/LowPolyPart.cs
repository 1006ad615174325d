namespace NitroLane;

/// <summary>One primitive of a <see cref="LowPolyModel"/>: a built-in mesh placed, turned, scaled and coloured.</summary>
[Settings]
public class LowPolyPart
{
    public string mesh = "cube";
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public Color color = Color.white;
}
