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

    // The atlas ladder's slots in the calls below: 0 = 12 px ... 18 = 272 px.
    [Fact]
    public void TheFirstAtlasIsMadeAtOnce_ThenASizeMustBeHeld()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        // Nothing to borrow: the first size is made at once.
        Assert.Equal(8, c.Choose(8, 0, out bool make));
        Assert.True(make);
        c.MarkMade(8);
        // A new size borrows the made one until it has been asked for SettleFrames frames in a row.
        for (int f = 1; f < AtlasChooser.SettleFrames; f++)
        {
            Assert.Equal(8, c.Choose(12, f, out make));
            Assert.False(make, $"made at frame {f}");
            // Asked again in the same frame (a second line at that size): the same frame, no faster.
            Assert.Equal(8, c.Choose(12, f, out make));
            Assert.False(make);
        }
        Assert.Equal(12, c.Choose(12, AtlasChooser.SettleFrames, out make));
        Assert.True(make);
        c.MarkMade(12);
        Assert.Equal(12, c.Choose(12, AtlasChooser.SettleFrames + 1, out make));
        Assert.False(make);
    }

    [Fact]
    public void ASizePassedThroughByAnAnimation_MakesNoAtlas()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        c.MarkMade(2);
        // A countdown shrinking from 272 px onto 114 px: a few frames per step of the ladder, then held.
        long frame = 0;
        for (int slot = 18; slot > 13; slot--)
            for (int i = 0; i < AtlasChooser.SettleFrames - 1; i++)
            {
                Assert.Equal(2, c.Choose(slot, frame++, out bool make));
                Assert.False(make, $"slot {slot} made while passing through");
            }
        int made = -1;
        for (int i = 0; i < AtlasChooser.SettleFrames + 5 && made < 0; i++)
            if (c.Choose(13, frame++, out bool make) == 13 && make) made = i;
        Assert.Equal(AtlasChooser.SettleFrames - 1, made);
    }

    [Fact]
    public void AGapInTheFramesStartsTheCountAgain()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        c.MarkMade(0);
        for (int f = 0; f < AtlasChooser.SettleFrames - 1; f++) c.Choose(5, f, out _);
        // Not drawn for one frame (a blinking label): the run of frames begins anew.
        c.Choose(5, AtlasChooser.SettleFrames, out bool make);
        Assert.False(make);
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
        Assert.Equal(expected, c.Choose(wanted, 0, out bool make));
        Assert.False(make);
    }

    [Fact]
    public void AnAtlasThatFailed_IsNotTriedAgain_ItsNeighbourStandsIn()
    {
        var c = new AtlasChooser(FontLibrary.AtlasSizes.Length);
        Assert.True(c.Choose(6, 0, out bool make) == 6 && make);
        c.MarkFailed(6);
        Assert.Equal(-1, c.Choose(6, 1, out make));
        Assert.False(make);
        c.MarkMade(7);
        for (int f = 2; f < 2 + 3 * AtlasChooser.SettleFrames; f++)
        {
            Assert.Equal(7, c.Choose(6, f, out make));
            Assert.False(make);
        }
    }
}
