/*
 * Checks how a root canvas gets its scale from the screen size, and which graphic a raycast at a
 * screen point reports. The scaling tests set up a UiFixture and read scale factor, rects and
 * corners after a layout pass. The hit tests place boxes around the screen centre and ask Raycast,
 * or the event system, what lies there. A 720 by 1280 screen gives a scale of 1, so in the hit
 * tests offsets from Centre count the same in pixels and in canvas units.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// At 1440 by 1280 the width ratio is 2 and the height ratio is 1. Match 0 takes the width and
    /// match 1 the height; 0.5 blends them as powers, giving the root of 2 times 1, about 1.414,
    /// and not the plain average of 1.5.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(360, 640, 0f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1.5f)]
    [InlineData(1440, 1280, 0f, 2f)]
    [InlineData(1440, 1280, 1f, 1f)]
    [InlineData(1440, 1280, 0.5f, 1.41421356f)]
    public void RootCanvasScalesFromTheReferenceAndCoversTheScreen(int w, int h, float match, float scale)
    {
        var f = new UiFixture(w, h);
        f.Canvas.GetComponent<CanvasScaler>().matchWidthOrHeight = match;
        var corner = UiFixture.Rect("TopRight", f.Root, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100), Vector2.One);
        f.World.UI.LayoutPass();
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        // Rects are in canvas units, so at 1440 pixels and scale 2 the root is 720 wide, while its
        // world corners further down span the full pixel size.
        Assert.Equal(w / scale, f.Root.rect.width, 2);
        Assert.Equal(h / scale, f.Root.rect.height, 2);
        var c = new Vector3[4];
        f.Root.GetWorldCorners(c);
        RectLayoutTests.AssertNear(Vector2.Zero, c[0]);
        RectLayoutTests.AssertNear(new Vector2(w, h), c[2]);
        corner.GetWorldCorners(c);
        // The box hangs from the top right corner, so its lower left lies 100 units, or 100 times
        // the scale in pixels, further in: at 1080 by 1920 and scale 1.5 that is (930, 1770).
        RectLayoutTests.AssertNear(new Vector2(w - 100 * scale, h - 100 * scale), c[0], 0.05f);
    }

    [Fact]
    public void ScreenResizeIsPickedUpByTheNextLayoutPass()
    {
        var f = new UiFixture();
        f.World.Screen.Width = 360;
        f.World.Screen.Height = 640;
        // Nothing tells the canvas about the new size; the layout within the step has to notice
        // it. The root stays 720 units wide, because 360 pixels divided by 0.5 is 720.
        f.World.Step(1 / 60f);
        Assert.Equal(0.5f, f.Canvas.scaleFactor, 4);
        Assert.Equal(720, f.Root.rect.width, 2);
    }
}

public class HitTests
{
    static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void LaterSiblingAndChildAreInFrontOfEarlierOnesAndParents()
    {
        var f = new UiFixture();
        var back = UiFixture.Box("Back", f.Root, Vector2.Zero, new(300, 300));
        var front = UiFixture.Box("Front", f.Root, Vector2.Zero, new(100, 100));
        // Front reaches 50 units from the centre and Back 150, so at 120 to either side Front is
        // out of the way: the right side pits the child against its parent, the left side hits
        // Back alone.
        var child = UiFixture.Box("Child", back.transform, new(120, 0), new(40, 40));
        Assert.Same(front.gameObject, f.World.UI.Raycast(Centre));
        Assert.Same(child.gameObject, f.World.UI.Raycast(Centre + new Vector2(120, 0)));
        Assert.Same(back.gameObject, f.World.UI.Raycast(Centre + new Vector2(-120, 0)));
        Assert.Null(f.World.UI.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void HigherSortingOrderCanvasWinsRegardlessOfCreationOrder()
    {
        var f = new UiFixture();
        var low = UiFixture.Box("Low", f.Root, Vector2.Zero, new(100, 100));
        var top = f.NewCanvas("Top", 5);
        var high = UiFixture.Box("High", top.rectTransform, Vector2.Zero, new(100, 100));
        // Made last but with the lowest order, so a raycast that went by creation order would
        // wrongly report Behind.
        var later = f.NewCanvas("Later", -1);
        UiFixture.Box("Behind", later.rectTransform, Vector2.Zero, new(100, 100));
        Assert.Same(high.gameObject, f.World.UI.Raycast(Centre));
        // Changed between two raycasts with no frame in between, so the order must be read afresh.
        // At -5 this canvas falls below Later at -1, and the box on the fixture's own canvas wins.
        top.sortingOrder = -5;
        Assert.Same(low.gameObject, f.World.UI.Raycast(Centre));
    }

    /// <summary>
    /// Each row pairs a change with the name a raycast at the centre must then report. Rows that
    /// expect Front check that the change does not take it out of the hit test.
    /// </summary>
    public static TheoryData<string, string> Blockers => new()
    {
        { "none", "Front" },
        { "raycastTarget off", "Back" },
        { "inactive", "Back" },
        { "graphic disabled", "Back" },
        { "group blocks nothing", "Back" },
        { "outside mask", "Back" },
        { "graphic destroyed", "Back" },
        { "another component of it destroyed", "Front" },
        { "mask destroyed", "Front" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void ThingsThatTakeTheFrontGraphicOutOfHitTests(string how, string expected)
    {
        var f = new UiFixture();
        UiFixture.Box("Back", f.Root, Vector2.Zero, new(300, 300));
        var holder = UiFixture.Rect("Holder", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(300, 300));
        var front = UiFixture.Box("Front", holder, Vector2.Zero, new(100, 100));
        switch (how)
        {
            case "raycastTarget off": front.raycastTarget = false; break;
            case "inactive": front.gameObject.SetActive(false); break;
            case "graphic disabled": front.enabled = false; break;
            case "group blocks nothing": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "outside mask":
                // Holder moves 100 to the left and Front 100 to the right within it, so Front
                // still covers the screen centre while the mask spans only -110 to -90 and cuts it
                // off there.
                holder.sizeDelta = new Vector2(20, 20);
                holder.anchoredPosition = new Vector2(-100, 0);
                front.rectTransform.anchoredPosition = new Vector2(100, 0);
                holder.gameObject.AddComponent<RectMask2D>();
                break;
            case "graphic destroyed": EngineObject.Destroy(front); break;
            case "another component of it destroyed": EngineObject.Destroy(front.gameObject.AddComponent<CanvasGroup>()); break;
            case "mask destroyed":
                holder.sizeDelta = new Vector2(20, 20);
                holder.anchoredPosition = new Vector2(-100, 0);
                front.rectTransform.anchoredPosition = new Vector2(100, 0);
                // Same layout as the mask case, but the mask is destroyed again. If its clipping
                // outlived it, Back would be reported instead of Front.
                EngineObject.Destroy(holder.gameObject.AddComponent<RectMask2D>());
                break;
        }
        // Destructions take effect at the end of a frame.
        f.World.Step(1f / 60f);
        Assert.Equal(expected, f.World.UI.Raycast(Centre)?.name);
    }

    [Fact]
    public void RotatedGraphicIsHitInsideItsTurnedRectOnly()
    {
        var f = new UiFixture();
        var bar = UiFixture.Box("Bar", f.Root, Vector2.Zero, new(200, 20));
        // The turn makes the 200 by 20 bar 20 wide and 200 high, so 90 above the centre is inside
        // and 90 to the right is outside. Without the turn both answers would be the other way
        // round.
        bar.rectTransform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.NotNull(f.World.UI.Raycast(Centre + new Vector2(0, 90)));
        Assert.Null(f.World.UI.Raycast(Centre + new Vector2(90, 0)));
    }

    [Fact]
    public void PointerOverUiReportsForTheCurrentPointer()
    {
        var f = new UiFixture();
        UiFixture.Box("B", f.Root, Vector2.Zero, new(100, 100));
        f.World.Input.SetPointer(Centre, false);
        // No frame runs between moving the pointer and asking, so the answer has to come from the
        // pointer's present position, not from the last frame's.
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        f.World.Input.SetPointer(new Vector2(10, 10), false);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }
}
