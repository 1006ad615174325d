/*
 * Tests how a RectTransform turns anchors, pivot, anchored position and size into positions, and
 * how writes in the other direction are taken up. Most tests place a panel centred on the
 * fixture's 720 x 1280 canvas, put a child in it, and compare GetWorldCorners with screen
 * coordinates worked out by hand. Others cover the swap of a plain Transform for a RectTransform
 * and the copying of rect settings. Corners come back in the order lower-left, upper-left,
 * upper-right, lower-right, which the indexes 0 to 3 rely on.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

/// <summary>
/// AssertNear at the end of this class does the corner comparisons. Many tests read the corners
/// straight after a write, without stepping a frame, so they also require the geometry to be up to
/// date on reading.
/// </summary>
public class RectLayoutTests
{
    // Parent panel: 400 x 200 centred on a 720 x 1280 canvas at scale 1, so it spans (160,540)-(560,740) on screen.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(310, 615), new(410, 665) },
        { "stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(160, 540), new(560, 740) },
        { "stretch inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new(170, 545), new(550, 735) },
        { "bottom-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), new(170, 560), new(220, 590) },
        { "top-right", Vector2.One, Vector2.One, Vector2.One, new(-10, -5), new(40, 20), new(510, 715), new(550, 735) },
        { "h-stretch", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-40, 30), new(180, 625), new(540, 655) },
        { "pivot corner", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), new(5, 5), new(100, 50), new(265, 645), new(365, 695) },
    };

    /// <summary>
    /// Take "pivot corner": the anchor is the panel's centre (360, 640) and the offset (5, 5) puts
    /// the pivot at (365, 645). Pivot (1, 0) is the lower-right corner, so a 100 x 50 rect spans
    /// (265, 645) to (365, 695). The first parameter only names the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldCornersFollowAnchorsPivotAndOffsets(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 bl, Vector2 tr)
    {
        var f = new UiFixture();
        var panel = UiFixture.Rect("Panel", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        // The helper takes the pivot last, while the case table lists it before position and size.
        // All are Vector2, so the compiler would not notice a mix-up.
        var child = UiFixture.Rect("Child", panel, aMin, aMax, pos, size, pivot);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        AssertNear(bl, c[0]);
        AssertNear(new Vector2(bl.X, tr.Y), c[1]);
        AssertNear(tr, c[2]);
        AssertNear(new Vector2(tr.X, bl.Y), c[3]);
    }

    [Fact]
    public void OffsetsSetTheCornersAgainstTheAnchors()
    {
        var f = new UiFixture();
        var panel = UiFixture.Rect("Panel", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        var child = UiFixture.Rect("Child", panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The panel spans (160, 540) to (560, 740). Adding (10, 20) to its lower-left gives (170,
        // 560) and adding (-30, -40) to its upper-right gives (530, 700), hence a size of 360 x
        // 140.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        AssertNear(new Vector2(170, 560), c[0]);
        AssertNear(new Vector2(530, 700), c[2]);
        // Both offsets are read back after both writes, which shows that setting offsetMax left
        // offsetMin alone.
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        Assert.Equal(360, child.rect.width, 3);
        Assert.Equal(140, child.rect.height, 3);
    }

    [Fact]
    public void StretchedChildFollowsAParentResizeAndKeepsItsAnchoredPosition()
    {
        var f = new UiFixture();
        var panel = UiFixture.Rect("Panel", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        var fill = UiFixture.Rect("Fill", panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var corner = UiFixture.Rect("Corner", panel, Vector2.One, Vector2.One, new(-10, -10), new(20, 20));
        // Growing about the centre (360, 640) moves the panel to (60, 490) to (660, 790). The fill
        // takes the same span. The corner rect keeps its 20 x 20 size, with its centre 10 in from
        // the new upper-right, at (650, 780).
        panel.sizeDelta = new Vector2(600, 300);
        var c = new Vector3[4];
        fill.GetWorldCorners(c);
        AssertNear(new Vector2(60, 490), c[0]);
        AssertNear(new Vector2(660, 790), c[2]);
        corner.GetWorldCorners(c);
        AssertNear(new Vector2(660, 790), c[2]);
        AssertNear(new Vector2(640, 770), c[0]);
        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
    }

    [Fact]
    public void RotationAndScaleTurnTheCorners()
    {
        var f = new UiFixture();
        var r = UiFixture.Rect("R", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(100, 50));
        r.localEulerAngles = new Vector3(0, 0, 90);
        r.localScale = new Vector3(2, 2, 1);
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        // local (-50,-25) scaled by 2 and turned a quarter anticlockwise
        AssertNear(new Vector2(360 + 50, 640 - 100), c[0]);
        AssertNear(new Vector2(360 - 50, 640 + 100), c[2]);
    }

    [Fact]
    public void DirectLocalPositionWriteBecomesTheAnchoredPosition()
    {
        var f = new UiFixture();
        var panel = UiFixture.Rect("Panel", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        var child = UiFixture.Rect("Child", panel, Vector2.Zero, Vector2.Zero, new(50, 50), new(20, 20));
        child.localPosition = new Vector3(0, 1000, 0);
        // anchor point is the panel's lower-left corner, (-200,-100) from its pivot
        Assert.Equal(new Vector2(200, 1100), child.anchoredPosition);
        // A frame must not put back the position the child was created with.
        f.World.Step(1 / 60f);
        Assert.Equal(new Vector3(0, 1000, 0), child.localPosition);
    }

    /// <summary>
    /// The swap has to keep both sides of the hierarchy: the parent's link, the child's link and
    /// the local position including Z. Code that stored the old transform before AddComponent would
    /// hold an object that is no longer the one on the GameObject.
    /// </summary>
    [Fact]
    public void AddingARectTransformReplacesThePlainOneInPlace()
    {
        var w = new World(1);
        var parent = new GameObject("P");
        var go = new GameObject("Go");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(3, 4, 5);
        var kid = new GameObject("Kid");
        kid.transform.SetParent(go.transform, false);
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.transform);
        Assert.Same(parent.transform, rt.parent);
        Assert.Same(rt, kid.transform.parent);
        Assert.Equal(new Vector3(3, 4, 5), rt.localPosition);
        // The parent is a plain Transform with no rect, so the anchor point adds nothing and the
        // anchored position equals local X and Y.
        Assert.Equal(new Vector2(3, 4), rt.anchoredPosition);
        // Adding a UI component such as Image to a plain object brings the RectTransform with it.
        Assert.IsType<RectTransform>(new GameObject("Img").AddComponent<Image>().transform);
    }

    [Fact]
    public void ChildrenFollowTheReplacingRectWhenItMoves()
    {
        var w = new World(1);
        var go = new GameObject("Go");
        var kid = new GameObject("Kid");
        kid.transform.SetParent(go.transform, false);
        kid.transform.localPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), kid.transform.position); // the child's matrix is now kept
        var rt = go.AddComponent<RectTransform>();
        rt.localPosition = new Vector3(10, 0, 0);
        // The child's own offset of 1 plus the new parent position of 10. A stale matrix from the
        // earlier read would still give 1.
        Assert.Equal(new Vector3(11, 0, 0), kid.transform.position);
    }

    [Fact]
    public void CopiesCarryTheLayoutSettings()
    {
        var f = new UiFixture();
        // Uneven values for anchors, pivot, position and size, so that a setting lost in the copy
        // shows up as a difference.
        var r = UiFixture.Rect("R", f.Root, new(0, 1), new(1, 1), new(7, -9), new(-20, 40), new(0.25f, 0.75f));
        // Instantiated under the same root, which lets the world corners of both rects be compared
        // directly.
        var copy = (RectTransform)EngineObject.Instantiate(r.gameObject, f.Root).transform;
        Assert.Equal(r.anchorMin, copy.anchorMin);
        Assert.Equal(r.anchorMax, copy.anchorMax);
        Assert.Equal(r.pivot, copy.pivot);
        Assert.Equal(r.sizeDelta, copy.sizeDelta);
        Assert.Equal(r.anchoredPosition, copy.anchoredPosition);
        var a = new Vector3[4];
        var b = new Vector3[4];
        r.GetWorldCorners(a);
        copy.GetWorldCorners(b);
        for (int i = 0; i < 4; i++) AssertNear(new Vector2(a[i].X, a[i].Y), b[i]);
    }

    [Fact]
    public void InsetFromParentEdgePlacesTheRect()
    {
        var f = new UiFixture();
        var panel = UiFixture.Rect("Panel", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        var r = UiFixture.Rect("R", panel, new(0.5f), new(0.5f), Vector2.Zero, new(10, 10));
        // Each call sets one axis and must leave the other alone. The panel's right edge is 560,
        // so X runs from 480 to 540; its top is 740, so Y runs from 705 to 735.
        r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 20, 60);
        r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 5, 30);
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        AssertNear(new Vector2(480, 705), c[0]);
        AssertNear(new Vector2(540, 735), c[2]);
    }

    /// <summary>
    /// Compares X and Y only; Z is ignored. A NaN coordinate fails, because its comparison with the
    /// tolerance is false. The message prints both points, as Assert.True would otherwise show no
    /// values.
    /// </summary>
    internal static void AssertNear(Vector2 want, Vector3 got, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(want.X - got.X) <= tol && MathF.Abs(want.Y - got.Y) <= tol, $"want {want}, got ({got.X}, {got.Y})");
    }
}
