namespace NitroLane.Engine.Window;

/// <summary>
/// Places glyph boxes on shelves, tallest first, in an atlas about as wide as it is tall and only as high as the
/// shelves reach. A power-of-two atlas sized by guess is often half empty; at the large text sizes that is
/// megabytes of texture for nothing.
/// </summary>
internal static class GlyphPacker
{
    /// <summary>Atlas widths are a multiple of this, so every row starts aligned whatever the pixel size.</summary>
    public const int WidthStep = 4;

    /// <summary>
    /// Positions the boxes (each kept <paramref name="padding"/> clear of the others and of the edges) and returns
    /// the atlas size; <paramref name="at"/> receives each box's top-left. Empty boxes take no room and get (0, 0).
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> boxes, int padding, Span<(int X, int Y)> at)
    {
        if (at.Length < boxes.Length) throw new ArgumentException("one position per box", nameof(at));
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        long area = 0;
        int widest = 0;
        var order = new List<int>(boxes.Length);
        var heights = new int[boxes.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            at[i] = (0, 0);
            var (w, h) = boxes[i];
            if (w <= 0 || h <= 0) continue;
            order.Add(i);
            heights[i] = h;
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        if (order.Count == 0) return (WidthStep, 1);
        // Shelves lose a little to ragged heights and ends; a few percent over the square root keeps it near square.
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.08)));
        width = (width + WidthStep - 1) / WidthStep * WidthStep;
        order.Sort((a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = boxes[i];
            int pw = w + 2 * padding, ph = h + 2 * padding;
            if (x + pw > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            at[i] = (x + padding, y + padding);
            x += pw;
            shelf = Math.Max(shelf, ph);
        }
        return (width, y + shelf);
    }
}
