using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// One textured or plain quad. Coordinates are game-view pixels with the origin at the top-left, y down
/// (the backend offsets them into a letterboxed window). <see cref="Uv"/> is the part of the source to show,
/// as fractions of the sprite rect (or of the texture for raw images), origin top-left.
/// Horizontal and vertical fills arrive already cut (as <see cref="Image.Type.Simple"/>);
/// only radial fills arrive as <see cref="Image.Type.Filled"/> for the painter to cut.
/// </summary>
public struct SpriteDraw
{
    /// <summary>Sprite to draw; none (with no texture) means a plain quad of <see cref="Color"/>.</summary>
    public Sprite Sprite;
    /// <summary>Texture of a raw image (no sprite).</summary>
    public Texture2D Texture;
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public Rect Uv;
    public Color Color;
    public Image.Type Type;
    /// <summary>Nine-slice border in pixels on screen: left, bottom, right, top (already shrunk to fit).</summary>
    public Vector4 Border;
    public bool FillCenter;
    public Image.FillMethod FillMethod;
    public int FillOrigin;
    public float FillAmount;
    public bool FillClockwise;

    public readonly Vector2 Center => (TopLeft + BottomRight) * 0.5f;
    public readonly Vector2 Size => new(Vector2.Distance(TopLeft, TopRight), Vector2.Distance(TopLeft, BottomLeft));
    /// <summary>Clockwise rotation on screen in degrees.</summary>
    public readonly float RotationDegrees => MathF.Atan2(TopRight.Y - TopLeft.Y, TopRight.X - TopLeft.X) * MathUtil.Rad2Deg;
}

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

/// <summary>What the canvas walk draws with; the window backend implements it with the GPU.</summary>
public interface ICanvasPainter
{
    void DrawSprite(in SpriteDraw draw);
    void DrawText(in TextDraw draw);
    /// <summary>Clips what follows to a rect (already intersected with the enclosing clip).</summary>
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>Text widths for wrapping and preferred sizes; the window backend plugs in the real font.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, int start, int length, float fontSize, bool bold);
    float LineHeight(float fontSize);
}

/// <summary>Headless measurer: every glyph is 0.55 of the font size wide, lines 1.15 of it tall.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, int start, int length, float fontSize, bool bold) =>
        length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.15f;
}
