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
    public Sprite? Sprite;
    /// <summary>Texture of a raw image (no sprite).</summary>
    public Texture2D? Texture;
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
