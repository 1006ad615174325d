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
}
