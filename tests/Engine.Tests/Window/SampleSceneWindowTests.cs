/*
 * Runs the sample scene in a real window and judges the picture by its pixels. One test counts sky
 * and road coloured pixels in fixed bands, with motion blur off and on; the other captures a wide
 * window and checks that the portrait view sits centred between black bars. Both go through
 * WindowRun, which returns the last picture as a Shot.
 */
using NitroLane.Engine;
using NitroLane.Samples;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

[Collection("Window")]
public class SampleSceneWindowTests
{
    static bool Sky((byte r, byte g, byte b) c) => c.b > 170 && c.b > c.r + 25;
    static bool RoadGrey((byte r, byte g, byte b) c) => c.r is > 35 and < 140 && Math.Abs(c.r - c.g) < 14 && c.b >= c.r && c.b - c.r < 30;

    /// <summary>
    /// Counts matching pixels over the full width, from row y0 up to but not including y1.
    /// </summary>
    static int Count(Shot s, int y0, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < s.Width; x++)
                if (match(s.At(x, y))) n++;
        return n;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void SampleSceneShowsSkyRoadAndUiAfter300Frames_WhenDisplayIsSet(bool motionBlur)
    {
        var w = new World(seed: 3);
        var built = SampleScene.Build(w);
        built.Blur.enabled = motionBlur;
        var shot = WindowRun.Run(w, 300);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: the picture is flat");
        // Sky in the upper band (below the title panel), road in the middle band.
        int sky = Count(shot, shot.Height * 22 / 100, shot.Height * 35 / 100, Sky);
        // At a height of 960 this covers rows 432 to 594. Multiplying before dividing keeps the
        // integer arithmetic from dropping to zero.
        int road = Count(shot, shot.Height * 45 / 100, shot.Height * 62 / 100, RoadGrey);
        // The threshold equals 20 full rows, here 10,800 pixels, so a few stray matches do not
        // pass.
        Assert.True(sky > shot.Width * 20, $"sky pixels: {sky}");
        Assert.True(road > shot.Width * 20, $"road pixels: {road}");
        // Every emitter is alive and drawing after 300 frames.
        Assert.All(built.Emitters, e => Assert.True(e.particleCount > 0));
    }

    [SkippableFact]
    public void LetterboxKeepsThePortraitViewInAWideWindow_WhenDisplayIsSet()
    {
        var w = new World(seed: 3);
        SampleScene.Build(w, withUi: false);
        string windowPng = Path.Combine(Path.GetTempPath(), $"nitrolane-window-{Guid.NewGuid():N}.png");
        var shot = WindowRun.Run(w, 5, width: 900, height: 600, perFrame: null, opened: null, beforeLast: b => b.CaptureWindowPath = windowPng);
        try
        {
            Assert.True(PixelReader.TryLoad(windowPng, out var px, out int ww, out int wh));
            var win = new Shot(px, ww, wh, 0);
            Assert.Equal((900, 600), (ww, wh));
            // Black bars beside the view; inside it, the same picture as the view itself (upright).
            Assert.Equal(((byte)0, (byte)0, (byte)0), win.At(100, 300));
            Assert.Equal(((byte)0, (byte)0, (byte)0), win.At(800, 300));
            // The left bar is 281 pixels wide and the view spans x 281 to 618, which puts the
            // samples at 100 and 800 inside the bars.
            int left = (900 - 338) / 2;
            foreach (var (x, y) in new[] { (20, 40), (169, 200), (300, 560), (169, 450) })
                Assert.Equal(shot.At(x, y), win.At(left + x, y));
        }
        finally { File.Delete(windowPng); }
        // The view is the largest 720:1280 rectangle: 338 x 600 in a 900 x 600 window.
        Assert.Equal(600, shot.Height);
        // 600 × 720 / 1280 is 337.5, rounded up to 338. The world's screen must report this view
        // size, not the window's.
        Assert.Equal(338, shot.Width);
        Assert.Equal(338, w.Screen.Width);
        Assert.Equal(600, w.Screen.Height);
    }
}
