using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

public class ViewLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(100, 100, 22, 0, 56, 100)]
    public void ViewIsTheLargestPortraitRectangleCentred(int w, int h, int x, int y, int vw, int vh)
    {
        WindowBackend.ComputeView(w, h, out int ox, out int oy, out int ow, out int oh);
        Assert.Equal((x, y, vw, vh), (ox, oy, ow, oh));
    }

    [Theory]
    [InlineData(230, 0, 960, 230f, 960f, 0f, 0f)]      // the view's top-left corner in a wide window
    [InlineData(230, 0, 960, 770f, 0f, 540f, 960f)]    // its top-right
    [InlineData(0, 120, 960, 270f, 1080f, 270f, 0f)]   // bottom centre in a tall window
    [InlineData(0, 0, 960, 10f, 940f, 10f, 20f)]
    public void MousePositionBecomesViewPixelsFromTheBottomLeft(int vx, int vy, int vh, float mx, float my, float px, float py)
    {
        var p = WindowBackend.ToViewPointer(new System.Numerics.Vector2(mx, my), vx, vy, vh);
        Assert.Equal(new System.Numerics.Vector2(px, py), p);
    }
}
