namespace NitroLane.Tools.ArtGen;

/// <summary>Our own 5x7 block font, drawn scaled up as rounded cells for logos and rank letters.</summary>
public static class PixelFont
{
    public const int GlyphWidth = 5, GlyphHeight = 7;

    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".####", "#....", "#....", "#....", "#....", "#....", ".####" },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['N'] = new[] { "#...#", "##..#", "##..#", "#.#.#", "#..##", "#..##", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['?'] = new[] { ".###.", "#...#", "....#", "..##.", "..#..", ".....", "..#.." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>
    /// The text as one shape: each lit cell a slightly rounded square of <paramref name="cell"/>
    /// pixels, sheared by <paramref name="slant"/> (pixels per pixel of height) for a sense of speed.
    /// </summary>
    public static Sdf Text(string text, double left, double top, double cell, double slant = 0, double gap = 1)
    {
        var cells = new List<(double X, double Y)>();
        for (int c = 0; c < text.Length; c++)
        {
            string[] g = Glyphs[text[c]];
            for (int row = 0; row < GlyphHeight; row++)
                for (int col = 0; col < GlyphWidth; col++)
                    if (g[row][col] == '#') cells.Add((left + (c * (GlyphWidth + gap) + col) * cell, top + row * cell));
        }
        double bottom = top + GlyphHeight * cell, half = cell / 2;
        return (x, y) =>
        {
            double sx = x - slant * (bottom - y);
            double best = double.MaxValue;
            foreach (var (cx, cy) in cells)
            {
                // Square cells overlapping a hair merge into solid strokes without seams.
                double qx = Math.Abs(sx - cx - half) - half - 0.5, qy = Math.Abs(y - cy - half) - half - 0.5;
                double ox = Math.Max(qx, 0), oy = Math.Max(qy, 0);
                double d = Math.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0);
                if (d < best) best = d;
            }
            return best;
        };
    }

    public static double TextWidth(string text, double cell, double gap = 1) => (text.Length * (GlyphWidth + gap) - gap) * cell;
}
