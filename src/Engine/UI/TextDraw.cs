using System.Numerics;

namespace NitroLane.Engine;

/// <summary>One line of text, laid out and aligned already. Coordinates as for <see cref="SpriteDraw"/>.</summary>
public struct TextDraw
{
    public string Text;
    /// <summary>Top-left of the line.</summary>
    public Vector2 Position;
    public float FontSize;
    /// <summary>Measured width of the line in pixels.</summary>
    public float Width;
    public Color Color;
    public bool Bold;
    public bool Italic;
    /// <summary>Clockwise rotation about <see cref="Position"/> in degrees.</summary>
    public float RotationDegrees;
    /// <summary>The whole text box (axis-aligned bounds), for painters that align themselves.</summary>
    public Rect Box;
    public TextAnchor Alignment;
}
