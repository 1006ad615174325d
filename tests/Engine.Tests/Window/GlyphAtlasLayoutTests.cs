using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>How glyph atlases are laid out and when one is made; no window needed.</summary>
public class GlyphAtlasLayoutTests
{
    static (int W, int H)[] GlyphLike(int count, int height, int seed)
    {
        var r = new System.Random(seed);
        var boxes = new (int, int)[count];
        for (int i = 0; i < count; i++)
            boxes[i] = i % 17 == 0 ? (0, 0) : (r.Next(height / 6, height), r.Next(height / 3, height + height / 4));
        return boxes;
    }

    [Theory]
    [InlineData(210, 12, 4, 1)]
    [InlineData(210, 57, 4, 2)]
    [InlineData(210, 272, 4, 3)]
    [InlineData(3, 40, 0, 4)]
    [InlineData(1, 500, 4, 5)]
    public void PackedBoxesStayApartInsideAnAtlasLittleLargerThanTheirArea(int count, int height, int padding, int seed)
    {
        var boxes = GlyphLike(count, height, seed);
        var at = new (int X, int Y)[count];
        var (w, h) = GlyphPacker.Pack(boxes, padding, at);
        Assert.Equal(0, w % GlyphPacker.WidthStep);
        long area = 0;
        var placed = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < count; i++)
        {
            var (bw, bh) = boxes[i];
            if (bw <= 0 || bh <= 0) { Assert.Equal((0, 0), at[i]); continue; }
            area += (long)(bw + 2 * padding) * (bh + 2 * padding);
            // The padding stays inside the atlas, and no two padded boxes overlap.
            var box = (at[i].X - padding, at[i].Y - padding, at[i].X + bw + padding, at[i].Y + bh + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= w && box.Item4 <= h, $"box {i} {box} leaves the {w}x{h} atlas");
            foreach (var o in placed)
                Assert.False(box.Item1 < o.X1 && o.X0 < box.Item3 && box.Item2 < o.Y1 && o.Y0 < box.Item4, $"box {i} {box} overlaps {o}");
            placed.Add(box);
        }
        // Shelves of glyph-like boxes waste little; a power-of-two guess wastes up to three quarters.
        if (count > 10) Assert.True(w * (long)h <= area * 1.35, $"{w}x{h} for {area} px of boxes");
        Assert.InRange(w / (double)h, count > 10 ? 0.5 : 0.01, count > 10 ? 2.0 : 100);
    }

    [Fact]
    public void NothingToPack_GivesATinyAtlas()
    {
        var at = new (int X, int Y)[2];
        var (w, h) = GlyphPacker.Pack(new (int, int)[] { (0, 10), (5, 0) }, 4, at);
        Assert.True(w > 0 && h > 0 && w * h <= 16);
    }

    // The atlas ladder's slots in the calls below: 0 = 12 px ... 18 = 272 px; 8 = 48 px, 12 = 96 px.
    static int Px(int slot) => FontLibrary.AtlasSizes[slot] - 1;

    [Fact]
    public void TheFirstAtlasIsMadeAtOnce_ThenASizeMustBeHeld()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        // Nothing to borrow: the first size is made at once.
        Assert.Equal(8, c.Choose(8, Px(8), 0, out bool make));
        Assert.True(make);
        c.MarkMade(8);
        // A new size borrows the made one until it has been held SettleFrames frames after the first.
        for (int f = 1; f <= AtlasChooser.SettleFrames; f++)
        {
            Assert.Equal(8, c.Choose(12, 90, f, out make));
            Assert.False(make, $"made at frame {f}");
            // A second line at another size in the same frame: still the same frame, no faster.
            Assert.Equal(8, c.Choose(12, 80, f, out make));
            Assert.False(make);
        }
        Assert.Equal(12, c.Choose(12, 90, AtlasChooser.SettleFrames + 1, out make));
        Assert.True(make);
        c.MarkMade(12);
        Assert.Equal(12, c.Choose(12, 85, AtlasChooser.SettleFrames + 2, out make));
        Assert.False(make);
    }

    [Theory]
    [InlineData(5f, 60)]    // a countdown from five times its size, the largest slot met for many frames
    [InlineData(2.5f, 24)]  // a window popping in quickly
    public void SizesPassedThroughByAnAnimation_MakeNoAtlas_TheSizeItEndsAtDoes(float from, int frames)
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        c.MarkMade(2);
        const float End = 109f;
        long frame = 0;
        for (; frame < frames; frame++)
        {
            // Eased out: fast at first, slowing onto the end size.
            float t = frame / (float)frames, px = End * (1 + (from - 1) * (1 - t) * (1 - t));
            int wanted = FontLibrary.AtlasFor(px);
            Assert.Equal(2, c.Choose(wanted, px, frame, out bool make));
            Assert.False(make, $"slot {wanted} ({px:0.0} px) made while passing through at frame {frame}");
        }
        int madeAfter = -1;
        for (int i = 0; i < AtlasChooser.SettleFrames + 5 && madeAfter < 0; i++, frame++)
            if (c.Choose(FontLibrary.AtlasFor(End), End, frame, out bool make) == FontLibrary.AtlasFor(End) && make) madeAfter = i;
        Assert.InRange(madeAfter, 0, AtlasChooser.SettleFrames);
    }

    [Fact]
    public void ASizeThatNeverStops_GetsItsAtlasAfterLongFrames()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        c.MarkMade(0);
        // A label pulsing between 41 and 47 px, every frame another size inside one slot.
        int madeAt = -1;
        for (int f = 0; f < AtlasChooser.LongFrames + 5 && madeAt < 0; f++)
            if (c.Choose(8, 44 + 3 * MathF.Sin(f * 0.7f), f, out bool make) == 8 && make) madeAt = f;
        Assert.Equal(AtlasChooser.LongFrames - 1, madeAt);
    }

    [Fact]
    public void AGapInTheFramesStartsTheCountAgain()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        c.MarkMade(0);
        for (int f = 0; f < AtlasChooser.SettleFrames - 1; f++) c.Choose(5, Px(5), f, out _);
        // Not drawn for one frame (a blinking label): the run of frames begins anew.
        for (int f = AtlasChooser.SettleFrames; f < 2 * AtlasChooser.SettleFrames - 1; f++)
        {
            c.Choose(5, Px(5), f, out bool make);
            Assert.False(make, $"made at frame {f}");
        }
    }

    [Theory]
    [InlineData(new[] { 3, 9 }, 6, 9)]   // a tie goes to the larger: shrinking keeps the strokes sharp
    [InlineData(new[] { 3, 10 }, 6, 3)]
    [InlineData(new[] { 0 }, 18, 0)]
    [InlineData(new[] { 18 }, 0, 18)]
    [InlineData(new[] { 4, 5, 7 }, 6, 7)]
    public void WhileASizeIsDue_TheNearestMadeAtlasStandsIn(int[] made, int wanted, int expected)
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        foreach (int m in made) c.MarkMade(m);
        Assert.Equal(expected, c.Choose(wanted, Px(wanted), 0, out bool make));
        Assert.False(make);
    }

    [Fact]
    public void AnAtlasThatFailed_IsNotTriedAgain_ItsNeighbourStandsIn()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        Assert.True(c.Choose(6, Px(6), 0, out bool make) == 6 && make);
        c.MarkFailed(6);
        Assert.Equal(-1, c.Choose(6, Px(6), 1, out make));
        Assert.False(make);
        c.MarkMade(7);
        for (int f = 2; f < 2 + AtlasChooser.LongFrames + AtlasChooser.SettleFrames; f++)
        {
            Assert.Equal(7, c.Choose(6, Px(6), f, out make));
            Assert.False(make);
        }
    }
}
