using System.Diagnostics.CodeAnalysis;
using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>Reads an image file back into RGBA8 pixels (row 0 at the top), for checks of screenshots.</summary>
public static unsafe class PixelReader
{
    public static bool TryLoad(string path, [NotNullWhen(true)] out byte[]? rgba, out int width, out int height)
    {
        rgba = null;
        width = height = 0;
        if (!File.Exists(path)) return false;
        var img = RL.Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0) return false;
        RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        width = img.Width;
        height = img.Height;
        rgba = new byte[width * height * 4];
        new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
        RL.Raylib.UnloadImage(img);
        return true;
    }
}
