using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>
/// One glyph atlas of a TTF at one pixel size, packed tightly (<see cref="GlyphPacker"/>) into a white texture whose
/// alpha is the coverage. Only the texture, the glyph boxes and the glyph metrics are kept: the glyph bitmaps are
/// freed once they are in the texture (drawing never reads them), where raylib's own font loading keeps a copy of
/// every one in the C heap.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>Clear pixels around each glyph, so bilinear sampling at its edge never reads a neighbour.</summary>
    public const int Padding = 4;

    /// <summary>
    /// The atlas as a raylib font (freed with UnloadFont), or a font with no texture when the file gives no glyphs.
    /// Mipmaps only where the atlas is drawn much smaller than it is.
    /// </summary>
    public static RL.Font Build(byte[] ttf, int pixelSize, int[] codepoints, bool mipmaps)
    {
        RL.GlyphInfo* glyphs;
        fixed (byte* d = ttf)
        fixed (int* cps = codepoints)
            glyphs = RL.Raylib.LoadFontData(d, ttf.Length, pixelSize, cps, codepoints.Length, RL.FontType.Default);
        if (glyphs == null) return default;
        int n = codepoints.Length;
        var boxes = new (int W, int H)[n];
        for (int i = 0; i < n; i++)
        {
            ref var img = ref glyphs[i].Image;
            if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format != RL.PixelFormat.UncompressedGrayscale)
                RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedGrayscale);
            boxes[i] = img.Data == null ? (0, 0) : (img.Width, img.Height);
        }
        var at = new (int X, int Y)[n];
        var (w, h) = GlyphPacker.Pack(boxes, Padding, at);

        // Gray + alpha, white everywhere: the coverage goes into alpha, as the text shader expects.
        byte* px = (byte*)RL.Raylib.MemAlloc((uint)(w * h * 2));
        for (int i = 0; i < w * h; i++) px[i * 2] = 255;
        var recs = (RL.Rectangle*)RL.Raylib.MemAlloc((uint)(n * sizeof(RL.Rectangle)));
        for (int i = 0; i < n; i++)
        {
            ref var img = ref glyphs[i].Image;
            var (bw, bh) = boxes[i];
            recs[i] = new RL.Rectangle(at[i].X, at[i].Y, bw, bh);
            byte* src = (byte*)img.Data;
            for (int y = 0; y < bh; y++)
            {
                byte* row = px + ((at[i].Y + y) * w + at[i].X) * 2 + 1;
                for (int x = 0; x < bw; x++) row[x * 2] = src[y * bw + x];
            }
            RL.Raylib.UnloadImage(img);
            img = default;
        }
        var atlas = new RL.Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayAlpha };
        var texture = RL.Raylib.LoadTextureFromImage(atlas);
        RL.Raylib.MemFree(px);
        var font = new RL.Font { BaseSize = pixelSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id == 0) return font;
        if (mipmaps) RL.Raylib.GenTextureMipmaps(&font.Texture);
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(font.Texture, RL.TextureWrap.Clamp);
        return font;
    }
}
