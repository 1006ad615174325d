using System.Numerics;

namespace NitroLane.Engine;

/// <summary>One line of text, laid out and aligned already. Coordinates as for <see cref="SpriteDraw"/>.</summary>
public struct TextDraw
{
    /// <summary>The line's characters (a piece of the text's string or of its buffer, valid while the frame is drawn).</summary>
    public ReadOnlyMemory<char> Text;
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
