/*
 * Tests scrolling by drag, glide, spring-back and normalized position, and the placing of children
 * by the horizontal and grid layout groups together with the size fitter. The scroll tests share
 * Build, feed pointer positions through the fixture's Frame, and read the content's anchored X.
 * The group tests create children with arbitrary centred rects, run a layout pass or a frame, and
 * compare the rects with sums of padding, cells and spacing.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>Tells the player's drags apart from scrolling done by code, extending the base hooks.</summary>
    public class HookedScroll : ScrollRect
    {
        /// <summary>
        /// True while no drag is in progress; the two hooks below turn it off and on.
        /// </summary>
        public bool EnableSlide = true;
        public readonly List<string> Log = new();

        public override void OnBeginDrag(PointerEventData e)
        {
            // The base call comes first because it sets isDragging, which the log line records;
            // the expected entry is "begin:True".
            base.OnBeginDrag(e);
            EnableSlide = false;
            Log.Add("begin:" + isDragging);
        }

        public override void OnEndDrag(PointerEventData e)
        {
            // Here too the base goes first, so the drag is already over when the log line reads
            // isDragging and the entry is "end:False".
            base.OnEndDrag(e);
            EnableSlide = true;
            Log.Add("end:" + isDragging);
        }
    }

    // View 400 x 200 centred (screen x 160..560); content 1000 wide, left edge on the view's left edge.
    static (UiFixture f, HookedScroll s, RectTransform content, Button item) Build()
    {
        // The content is 1000 wide in a 400 wide view, so it can scroll by 600, with X from 0 down
        // to -600. Its centre starts at screen X 160 + 500 = 660, which puts the item 350 to the
        // left, at 310.
        var f = new UiFixture();
        var view = UiFixture.Rect("Scroll View", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiFixture.Rect("Content", view, new(0, 0), new(0, 1), Vector2.Zero, new(1000, 0), new(0, 0.5f));
        var item = UiFixture.Box("Item", content, new(-350, 0), new(100, 100)).gameObject.AddComponent<Button>();
        var s = view.gameObject.AddComponent<HookedScroll>();
        s.content = content;
        s.vertical = false;
        // One frame runs before the tests get the scene, so they start from rects that have been
        // laid out.
        f.World.Step(1 / 60f);
        return (f, s, content, item);
    }

    [Fact]
    public void DragMovesContentRunsTheSubclassHooksAndCancelsThePress()
    {
        var (f, s, content, item) = Build();
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var start = new Vector2(310, 640); // over the item
        // Proves that the press begins on the button. Without this, the zero clicks checked at the
        // end could simply mean that the button was missed.
        Assert.Same(item.gameObject, f.World.UI.Raycast(start));
        f.Frame(start, true);
        f.Frame(start + new Vector2(-50, 0), true);
        Assert.False(s.EnableSlide);
        f.Frame(start + new Vector2(-150, 0), true);
        // the drag began 50 px in: the content follows the finger from there
        Assert.Equal(-100f, content.anchoredPosition.X, 2);
        f.Frame(start + new Vector2(-150, 0), false);
        Assert.True(s.EnableSlide);
        Assert.Equal(new[] { "begin:True", "end:False" }, s.Log);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Drags left by 20 a frame for six frames, then lets go at the last position. The start at X
    /// 400 lies beside the item, which covers 260 to 360, so this drag does not begin on a button.
    /// </summary>
    [Fact]
    public void ReleasedWithSpeedTheContentGlidesAndStops()
    {
        var (f, s, content, _) = Build();
        var p = new Vector2(400, 640);
        f.Frame(p, true);
        for (int i = 1; i <= 6; i++) f.Frame(p - new Vector2(20 * i, 0), true);
        f.Frame(p - new Vector2(120, 0), false);
        float released = content.anchoredPosition.X;
        Assert.True(s.velocity.X < -100, $"velocity {s.velocity}");
        // The pointer jumps back to its start with the button up; the content must go on gliding
        // left regardless.
        for (int i = 0; i < 10; i++) f.Frame(p, false);
        Assert.True(content.anchoredPosition.X < released - 10, $"{content.anchoredPosition.X} vs {released}");
        for (int i = 0; i < 600; i++) f.World.Step(1 / 60f);
        // An exact comparison: after 600 frames, ten seconds, the velocity has to be truly zero
        // and not just very small.
        Assert.Equal(Vector2.Zero, s.velocity);
    }

    [Fact]
    public void PulledPastTheStartItSpringsBack()
    {
        var (f, s, content, _) = Build();
        var p = new Vector2(300, 640);
        f.Frame(p, true);
        f.Frame(p + new Vector2(30, 0), true);
        // The drag started at 30, so the finger has pulled 100 past the start. The content must
        // follow by some of that but not all.
        f.Frame(p + new Vector2(130, 0), true);
        Assert.InRange(content.anchoredPosition.X, 1, 99); // rubber band: less than the finger moved
        f.Frame(p + new Vector2(130, 0), false);
        // Two seconds for the spring to bring the content back to the start, checked to one
        // decimal.
        for (int i = 0; i < 120; i++) f.World.Step(1 / 60f);
        Assert.Equal(0f, content.anchoredPosition.X, 1);
    }

    /// <summary>
    /// The position is 0 at the left end and 1 at the right, so X is -600 times n. The setter takes
    /// effect at once, as no frame runs before the first check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -300f)]
    [InlineData(1f, -600f)]
    public void NormalizedPositionMapsToTheContentOffset(float n, float x)
    {
        var (f, s, content, _) = Build();
        s.horizontalNormalizedPosition = n;
        Assert.Equal(x, content.anchoredPosition.X, 2);
        Assert.Equal(n, s.horizontalNormalizedPosition, 4);
        var got = new List<Vector2>();
        // Added after the setter call above, so the list holds only what the direct move causes.
        // Moving the content by hand must be noticed in the next frame and reported once, with
        // -150 / -600 = 0.25.
        s.onValueChanged.AddListener(got.Add);
        content.anchoredPosition = new Vector2(-150, 0);
        f.World.Step(1 / 60f);
        Assert.Equal(0.25f, Assert.Single(got).X, 3);
    }
}

public class LayoutGroupTests
{
    /// <summary>
    /// In the first row the left edges are 5, then 5 + 100 + 10 = 115, then 115 + 50 + 10 = 175.
    /// With forced expansion the spare 200 is split between two children, giving slots of 200; a
    /// centred child of 100 then starts 50 into its slot, at 50 and 250.
    /// </summary>
    [Theory]
    // widths, spacing, padding left, alignment, control width, force expand, expected left edges (relative to the group's left)
    [InlineData(new float[] { 100, 50, 80 }, 10f, 5, TextAnchor.UpperLeft, false, false, new float[] { 5, 115, 175 })]
    [InlineData(new float[] { 100, 100 }, 0f, 0, TextAnchor.UpperCenter, false, false, new float[] { 100, 200 })]
    [InlineData(new float[] { 100, 100 }, 0f, 0, TextAnchor.UpperRight, false, false, new float[] { 200, 300 })]
    [InlineData(new float[] { 100, 100 }, 0f, 0, TextAnchor.UpperLeft, false, true, new float[] { 0, 200 })]
    [InlineData(new float[] { 100, 100 }, 0f, 0, TextAnchor.MiddleCenter, false, true, new float[] { 50, 250 })]
    public void ChildrenArePlacedLeftToRight(float[] widths, float spacing, int padLeft, TextAnchor align, bool control, bool expand, float[] lefts)
    {
        var f = new UiFixture();
        var group = UiFixture.Rect("Content", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 100));
        var g = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = spacing;
        g.padding = new RectOffset(padLeft, 0, 0, 0);
        g.childAlignment = align;
        g.childControlWidth = control;
        g.childControlHeight = false;
        g.childForceExpandWidth = expand;
        g.childForceExpandHeight = false;
        var kids = new List<RectTransform>();
        foreach (var w in widths) kids.Add(UiFixture.Rect("K", group, new(0.5f), new(0.5f), Vector2.Zero, new(w, 40)));
        f.World.UI.LayoutPass();
        var c = new Vector3[4];
        for (int i = 0; i < kids.Count; i++)
        {
            kids[i].GetWorldCorners(c);
            // The group is 400 wide around X 360, so its left edge is at 160.
            Assert.Equal(160 + lefts[i], c[0].X, 2);
            // Width control is off in these cases, so the children must keep the widths they were
            // created with, even where expansion widens their slots.
            Assert.Equal(widths[i], c[2].X - c[0].X, 2);
        }
    }

    [Fact]
    public void SizeFitterMakesListContentAsWideAsItsItems()
    {
        var f = new UiFixture();
        var content = UiFixture.Rect("Content", f.Root, new(0, 0), new(0, 1), Vector2.Zero, new(10, 0), new(0, 0.5f));
        var g = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 20;
        // The arguments run left, right, top, bottom; only the left padding of 10 shifts the
        // items, while the right 30 just adds to the fitted width.
        g.padding = new RectOffset(10, 30, 0, 0);
        g.childControlWidth = false;
        g.childForceExpandWidth = false;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) UiFixture.Rect("Item" + i, content, new(0.5f), new(0.5f), Vector2.Zero, new(150, 150));
        f.World.Step(1 / 60f);
        Assert.Equal(10 + 4 * 150 + 3 * 20 + 30, content.rect.width, 2);
        var extra = UiFixture.Rect("Item4", content, new(0.5f), new(0.5f), Vector2.Zero, new(150, 150));
        // A single frame must both widen the content, from 700 to 870, and place the new item.
        f.World.Step(1 / 60f);
        Assert.Equal(10 + 5 * 150 + 4 * 20 + 30, content.rect.width, 2);
        // Four items take 150 + 20 each, and 75 reaches the middle of the fifth: 765 from the
        // content's left edge. The item was created with centred anchors, so this also shows that
        // the group moves them to the left side.
        Assert.Equal(10 + 4 * 170 + 75, extra.anchoredPosition.X, 2);
    }

    [Fact]
    public void ControlledWidthUsesTheTextPreferredWidth()
    {
        var f = new UiFixture();
        var group = UiFixture.Rect("Row", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(600, 50));
        var g = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Otherwise the label would be stretched over the 600 wide row. Its own 10 x 10 size is
        // ignored as well: four characters at 0.55 of font size 20 give 44.
        g.childForceExpandWidth = false;
        var t = UiFixture.Rect("Label", group, new(0.5f), new(0.5f), Vector2.Zero, new(10, 10)).gameObject.AddComponent<Text>();
        t.text = "abcd";
        t.fontSize = 20;
        f.World.UI.LayoutPass();
        Assert.Equal(4 * 20 * 0.55f, t.rectTransform.rect.width, 2);
    }

    /// <summary>
    /// In the centred case three cells need 3 * 100 + 2 * 10 = 320 of the 380 inside the padding,
    /// so the columns start 30 further in. The fourth cell stands alone in its row but still lines
    /// up with the first column; it is not centred by itself.
    /// </summary>
    [Theory]
    // children, columns (0: as many as fit), group width, alignment, expected (left, top) of the last child, fitted height
    [InlineData(5, 2, 400f, TextAnchor.UpperLeft, 10f, 10f + 2 * 70f, 10 + 3 * 60 + 2 * 10 + 10)]
    [InlineData(5, 0, 400f, TextAnchor.UpperLeft, 10f + 110f, 10f + 70f, 10 + 2 * 60 + 10 + 10)]  // 3 cells of 100 fit in 380
    [InlineData(4, 3, 400f, TextAnchor.UpperCenter, 10f + (380 - 320) / 2f, 10f + 70f, 10 + 2 * 60 + 10 + 10)]
    [InlineData(1, 0, 400f, TextAnchor.UpperLeft, 10f, 10f, 10 + 60 + 10)]
    [InlineData(3, 0, 90f, TextAnchor.UpperLeft, 10f, 10f + 2 * 70f, 10 + 3 * 60 + 2 * 10 + 10)] // narrower than a cell: one column
    public void GridPlacesCellsRowByRowAndFitsTheContentHeight(int count, int columns, float width, TextAnchor align, float left, float top, float height)
    {
        var f = new UiFixture();
        // Anchor and pivot are at the top centre, so fitting the height makes the content grow
        // downwards.
        var content = UiFixture.Rect("Content", f.Root, new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(width, 10), new(0.5f, 1));
        var g = content.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 60);
        g.spacing = new Vector2(10, 10);
        g.padding = new RectOffset(10, 10, 10, 10);
        g.constraintCount = columns;
        g.childAlignment = align;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        RectTransform last = null;
        // The cells start at 30 x 30 and must end up at the grid's 100 x 60. The count must be at
        // least 1, as last stays null otherwise.
        for (int i = 0; i < count; i++) last = UiFixture.Rect("Cell" + i, content, new(0.5f), new(0.5f), Vector2.Zero, new(30, 30));
        f.World.Step(1 / 60f);
        Assert.Equal(height, content.rect.height, 2);
        var c = new Vector3[4];
        last.GetWorldCorners(c);
        var gc = new Vector3[4];
        content.GetWorldCorners(gc);
        var groupTopLeft = gc[1];
        Assert.Equal(left, c[0].X - groupTopLeft.X, 2);
        // World Y points up, so the distance down from the group's top is the group's top minus
        // the cell's top.
        Assert.Equal(top, groupTopLeft.Y - c[1].Y, 2);
        Assert.Equal(100, c[2].X - c[0].X, 2);
        Assert.Equal(60, c[1].Y - c[0].Y, 2);
    }
}
