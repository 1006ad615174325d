using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Pixel data loaded from a PNG. The headless backend only reads its size; the window backend
/// uploads it to the GPU on first draw (kept in <see cref="NativeHandle"/>).
/// </summary>
public sealed class Texture2D
{
    public string? name;
    public int width;
    public int height;
    /// <summary>The file the pixels come from; none for textures made in code.</summary>
    public string? SourcePath;
    /// <summary>RGBA8 pixels, row 0 at the top; none until someone needs the pixels.</summary>
    public byte[]? Pixels;
    /// <summary>Backend-owned GPU resource.</summary>
    public object? NativeHandle;

    public override string? ToString() => name;
}
