using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A rectangle of a texture drawn by UI images; <see cref="border"/> is the nine-slice border (left, bottom, right, top) in pixels.</summary>
public sealed class Sprite
{
    public string? name;
    public Texture2D? texture;
    /// <summary>Pixel rectangle in the texture (x, y from the top-left, width, height).</summary>
    public Vector4 rect;
    public Vector4 border;
    public float pixelsPerUnit = 100f;

    public float Width => rect.Z;
    public float Height => rect.W;

    public override string? ToString() => name;
}
