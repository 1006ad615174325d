using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Pixel data loaded from a PNG. The headless backend only reads its size; the window backend
/// uploads it to the GPU on first draw (kept in <see cref="NativeHandle"/>).
/// </summary>
public sealed class Texture2D
{
    public string name;
    public int width;
    public int height;
    /// <summary>The file the pixels come from; none for textures made in code.</summary>
    public string SourcePath;
    /// <summary>RGBA8 pixels, row 0 at the top; none until someone needs the pixels.</summary>
    public byte[] Pixels;
    /// <summary>Backend-owned GPU resource.</summary>
    public object NativeHandle;

    public override string ToString() => name;
}

/// <summary>A rectangle of a texture drawn by UI images; <see cref="border"/> is the nine-slice border (left, bottom, right, top) in pixels.</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture;
    /// <summary>Pixel rectangle in the texture (x, y from the top-left, width, height).</summary>
    public Vector4 rect;
    public Vector4 border;
    public float pixelsPerUnit = 100f;

    public float Width => rect.Z;
    public float Height => rect.W;

    public override string ToString() => name;
}
