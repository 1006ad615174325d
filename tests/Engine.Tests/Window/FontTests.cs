/*
 * Checks the font files, the choice of atlas size and the text that reaches the screen.
 * FontFileTests reads files and tables without a window. FontWindowTests shows white text on a
 * black wall through the Line component, runs frames with WindowRun, and judges the result by
 * counting bright pixels in the screenshot or by asking the backend how many atlases it made and
 * how large they are. Those tests are skipped when there is no display.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

public class FontFileTests
{
    [Theory]
    [InlineData(FontLibrary.RegularFile)]
    [InlineData(FontLibrary.BoldFile)]
    public void BuildPutsTheInterFontsBesideTheProgram(string file)
    {
        string path = Path.Combine(FontLibrary.FontsFolder, file);
        Assert.True(File.Exists(path), $"{path} is missing (the engine build extracts it from the font package)");
        byte[] data = File.ReadAllBytes(path);
        Assert.True(data.Length > 100_000, $"{file} is only {data.Length} bytes");
        // A font file with TrueType outlines opens with these four bytes, the format's version
        // 1.0.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, data[..4]);
        // Inter: (ascender 1984 - descender -494) / 2048 units per em.
        Assert.True(FontLibrary.TryReadVerticalMetrics(data, out float height), "no head/hhea tables");
        // 2478 / 2048 is about 1.21, the middle of the range.
        Assert.InRange(height, 1.20f, 1.22f);
    }

    /// <summary>
    /// Lengths to cut the file to: nothing at all, one byte short of the 12-byte header, and a
    /// header whose tables are mostly cut off.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    public void DamagedFontDataIsRefused(int length)
    {
        var data = File.ReadAllBytes(Path.Combine(FontLibrary.FontsFolder, FontLibrary.RegularFile));
        // The smaller of the two lengths is taken because AsSpan throws when asked for more than
        // the array holds.
        Assert.False(FontLibrary.TryReadVerticalMetrics(data.AsSpan(0, Math.Min(length, data.Length)), out _));
    }

    /// <summary>
    /// A size that just fits keeps its slot and a slightly larger one moves up: 48 gives slot 8,
    /// 48.2 gives slot 9.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(12f, 0)]
    [InlineData(12.5f, 1)]
    [InlineData(47.9f, 8)]
    [InlineData(48f, 8)]
    [InlineData(48.2f, 9)]
    [InlineData(5000f, 18)]
    public void AtlasIsTheSmallestAtLeastTheDrawnSize(float px, int slot)
    {
        Assert.Equal(slot, FontLibrary.AtlasFor(px));
        // The last slot is let through even when it is smaller than the size asked for, as there
        // is no larger one to take.
        Assert.True(FontLibrary.AtlasSizes[slot] >= px - 0.01f || slot == FontLibrary.AtlasSizes.Length - 1);
    }
}

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other, so their windows
/// are not open at the same time.
/// </summary>
[Collection("Window")]
public class FontWindowTests
{
    /// <summary>
    /// The label's corner in pixels, shared by the drawing in Line and the bounds the tests check
    /// the ink against.
    /// </summary>
    const int BoxX = 20, BoxY = 40;

    sealed class Line : ScriptComponent
    {
        public string Text;
        public float Size;
        public bool Bold;
        /// <summary>
        /// The fields are read anew at each call, so a test can change the text or size between
        /// frames. The size is cut to a whole number: 231.6 is drawn at 231.
        /// </summary>
        protected internal override void OnGUI() =>
            GUI.Label(new Rect(BoxX, BoxY, 520, 300), Text, new GUIStyle
            {
                fontSize = (int)Size,
                fontStyle = Bold ? FontStyle.Bold : FontStyle.Normal,
                alignment = TextAnchor.UpperLeft,
                normal = new GUIStyleState { textColor = Color.white },
            });
    }

    static World BlackView()
    {
        var w = new World(seed: 1);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 5);
        wall.transform.localScale = new Vector3(40, 40, 1);
        var r = wall.AddComponent<MeshRenderer>();
        r.mesh = "quad";
        // Unlit black keeps the scene's light from brightening the wall, so bright pixels can be
        // taken for text.
        r.material = new Material(Color.black) { unlit = true };
        return w;
    }

    [SkippableTheory]
    [InlineData("TAP TO START 100", 16, false)]
    [InlineData("TAP TO START 100", 30, false)]
    [InlineData("Garage Shop Manual", 48, true)]
    [InlineData("MANUAL", 90, false)]
    public void DrawnTextIsSolidAndAsWideAsMeasured_WhenDisplayIsSet(string text, float size, bool bold)
    {
        var w = BlackView();
        var line = new GameObject("Line").AddComponent<Line>();
        line.Text = text;
        line.Size = size;
        line.Bold = bold;
        float measured = 0, lineHeight = 0;
        bool trueType = false;
        // The widths are taken inside the run, while the window's own measurer is installed on the
        // world.
        var shot = WindowRun.Run(w, 3, beforeLast: b =>
        {
            measured = w.UI.TextMeasurer.MeasureWidth(text, size, bold);
            lineHeight = w.UI.TextMeasurer.LineHeight(size);
            trueType = w.UI.TextMeasurer is not ApproximateTextMeasurer;
        });
        Assert.True(trueType, "the window did not install its own measurer");

        // The bounds start inside out, so the first inked pixel sets all four; maxX and maxY are
        // the last inked pixel itself, hence the + 1 where a width or height is taken.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, solid = 0, any = 0;
        for (int y = 0; y < 400; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.At(x, y);
                int v = (c.r + c.g + c.b) / 3;
                // Darker pixels count as background; those between 40 and 200 are soft edges,
                // which belong to the ink but are not solid.
                if (v < 40) continue;
                any++;
                if (v > 200) solid++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.True(any > 0, "no text drawn");
        float ink = maxX - minX + 1;
        // Side bearings keep the ink a little inside the advance box, never outside it.
        Assert.InRange(minX, BoxX - 1, BoxX + 0.12f * size + 1);
        // At size 30 the right edge may fall up to 6.5 pixels short of the measured width, but
        // pass it by no more than 2.
        Assert.InRange(maxX + 1, BoxX + measured - 0.15f * size - 2, BoxX + measured + 2);
        Assert.InRange(ink, measured - 0.25f * size - 2, measured + 2);
        // Caps and digits stand about 0.73 em tall inside the line box.
        Assert.InRange(maxY - minY + 1, 0.6f * size, 1.05f * size);
        Assert.InRange(minY, BoxY, BoxY + lineHeight);
        Assert.InRange(maxY, BoxY, BoxY + lineHeight);
        // Crisp strokes: a good share of the inked pixels is full white rather than a grey smear (thin
        // small strokes are mostly edge, so less), and the ink covers a plausible share of its box.
        double solidShare = solid / (double)any;
        // The share asked for grows with the size: 0.08 at 16, 0.35 at 30, and 0.5 at 48 and 90.
        Assert.True(solidShare > (size < 20 ? 0.08 : size < 40 ? 0.35 : 0.5), $"only {solidShare:P0} of the ink is solid");
        double coverage = any / (ink * (maxY - minY + 1));
        Assert.InRange(coverage, 0.15, 0.7);
    }

    [SkippableFact]
    public void WidthsScaleWithTheSizeAndBoldIsWider_WhenDisplayIsSet()
    {
        Skip.IfNot(WindowBackend.DisplayAvailable, "no display: set DISPLAY (CI runs these under xvfb-run)");
        var w = BlackView();
        using var backend = new WindowBackend { Pacing = false };
        Assert.True(backend.Open(w, new HostOptions { WindowWidth = 540, WindowHeight = 960 }, out string error), error);
        var m = w.UI.TextMeasurer;
        const string text = "Nitro Lane 1234567890";
        float at40 = m.MeasureWidth(text, 40, false);
        // The text has 21 characters, so at size 40 the width must lie between 294 and 630.
        Assert.InRange(at40, 0.35f * 40 * text.Length, 0.75f * 40 * text.Length);
        // Layout measures in canvas units and draws at the canvas scale: the two must agree at any scale.
        foreach (float size in new[] { 13f, 30f, 57.5f, 120f })
            Assert.Equal(at40 * size / 40, m.MeasureWidth(text, size, false), 2f);
        Assert.True(m.MeasureWidth(text, 40, true) > at40 + 2);
        // A part of a string measures as that part.
        Assert.Equal(m.MeasureWidth("Lane", 40, false), m.MeasureWidth(text.AsSpan(6, 4), 40, false), 0.01f);
        Assert.Equal(0f, m.MeasureWidth(text.AsSpan(0, 0), 40, false));
        // A line is 1.2 times the font size high: 1.2 * 40 = 48.
        Assert.Equal(48f, m.LineHeight(40), 0.01f);
    }

    [SkippableFact]
    public void TextShrinkingOntoTheScreen_MakesAtlasesOnlyForTheSizesItStaysAt_WhenDisplayIsSet()
    {
        var w = BlackView();
        var line = new GameObject("Line").AddComponent<Line>();
        line.Text = "3";
        line.Bold = true;
        WindowBackend backend = null;
        int atStart = -1, afterPop = -1, atEnd = -1;
        // The hold outlasts the chooser's settling time by eight frames, so the held size has its
        // own atlas before the last count is taken.
        const int Pop = 40, Hold = AtlasChooser.SettleFrames + 8;
        var shot = WindowRun.Run(w, Pop + Hold, opened: b => backend = b, perFrame: (_, f) =>
        {
            // 240 down to 60 over the pop (the ladder's steps are a few frames each), then held.
            line.Size = f < Pop ? 240f * MathF.Pow(0.25f, f / (float)(Pop - 1)) : 60f;
            if (f == 1) atStart = backend.Painter.Fonts.AtlasCount;
            if (f == Pop) afterPop = backend.Painter.Fonts.AtlasCount;
        }, beforeLast: b => atEnd = b.Painter.Fonts.AtlasCount);
        Assert.Equal(1, atStart);
        // The first size drawn, and nothing for the eight sizes passed through; then the size held.
        Assert.Equal(1, afterPop);
        Assert.Equal(2, atEnd);
        int solid = 0;
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < shot.Width; x++)
                if ((shot.At(x, y).r + shot.At(x, y).g + shot.At(x, y).b) / 3 > 200) solid++;
        // The atlas counts alone would not show that the digit is still drawn, so the screenshot
        // is checked as well.
        Assert.True(solid > 200, $"the held digit has {solid} solid pixels");
    }

    [SkippableFact]
    public void LargeTextAtlases_HoldOnlyTheGlyphsDrawn_AndTakeNewOnesAsTheyCome_WhenDisplayIsSet()
    {
        const float Size = 100; // 121 px: the 136 px atlas
        int slot = FontLibrary.AtlasFor(Size * 1.21f);
        // The test means something only for a slot that is filled as glyphs come, so this is
        // checked first.
        Assert.True(slot >= FontLibrary.PartialFrom, $"slot {slot} holds every glyph");
        (Shot Shot, (int W, int H) Atlas) Show(params string[] texts)
        {
            // Each call starts with a new world and a new run, so glyphs from an earlier call
            // cannot be in its atlas.
            var w = BlackView();
            var line = new GameObject("Line").AddComponent<Line>();
            line.Bold = true;
            line.Size = Size;
            (int, int) atlas = default;
            // Each text for ten frames, one after the other.
            var shot = WindowRun.Run(w, 10 * texts.Length, perFrame: (_, f) => line.Text = texts[f / 10],
                beforeLast: b => atlas = b.Painter.Fonts.AtlasTexture(true, slot));
            return (shot, atlas);
        }
        var (digitShot, digits) = Show("3");
        // "3" is shown for frames 0 to 9 and "GO 21" for 10 to 19, so the letters arrive when the
        // atlas already exists.
        var (laterShot, later) = Show("3", "GO 21");
        // The ten digits and the fallback glyph at 136 px: a fraction of the whole set's megabytes.
        Assert.True(digits.W * digits.H * 2 < 400_000, $"the digits' atlas is {digits.W}x{digits.H}");
        Assert.True(Ink(digitShot) > 300, $"the digit has {Ink(digitShot)} inked pixels");
        // New letters join the atlas, and every glyph of the line is drawn.
        Assert.True(later.W * later.H > digits.W * digits.H, $"{later} after letters came, {digits} before");
        // Four visible glyphs against one: a line with several glyphs missing would not reach
        // three times the ink.
        Assert.True(Ink(laterShot) > 3 * Ink(digitShot), $"\"GO 21\" has {Ink(laterShot)} inked pixels, \"3\" {Ink(digitShot)}");
    }

    /// <summary>
    /// Counts pixels brighter than about half of white in the top 400 rows, which take in the whole
    /// label box from 40 to 340.
    /// </summary>
    static int Ink(Shot shot)
    {
        int n = 0;
        for (int y = 0; y < 400; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.At(x, y);
                if ((c.r + c.g + c.b) / 3 > 120) n++;
            }
        return n;
    }
}
