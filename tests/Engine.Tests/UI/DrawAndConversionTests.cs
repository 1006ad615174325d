/*
 * Checks UI coordinate conversion, draw order, clipping, text layout, steady-state allocation and
 * the tween interfaces. Apart from the camera test, each test builds a small scene through
 * UiFixture and then calls the engine directly. The draw tests hand a painter to CanvasRenderer
 * and compare what it recorded, and because the recorder accumulates, a test that judges a second
 * draw on its own clears Calls first. Expected numbers assume a 720 by 1280 layout centred on
 * (360, 640), which a 360 by 640 fixture halves into pixels.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

/// <summary>
/// Conversions are checked by round trip, by hand-computed corners, and against the camera's own
/// projection.
/// </summary>
public class ConversionTests
{
    [Theory]
    [InlineData(0f, 1f, 360f, 640f)]
    [InlineData(30f, 1f, 400f, 700f)]
    [InlineData(90f, 2f, 100f, 1200f)]
    [InlineData(-45f, 0.5f, 700f, 20f)]
    public void ScreenToLocalAndBackRoundTrips(float angle, float scale, float sx, float sy)
    {
        var f = new UiFixture(360, 640); // canvas scale 0.5 on top of the rect's own
        // The anchor puts the pivot at (0.2 * 720 + 30, 0.7 * 1280 - 40) = (174, 856) in canvas
        // units. Pivot, anchors and offset are all off-centre, so an error in any of them cannot
        // cancel out by symmetry.
        var r = UiFixture.Rect("R", f.Root, new(0.2f, 0.7f), new(0.2f, 0.7f), new(30, -40), new(100, 60), new(0.3f, 0.6f));
        r.localEulerAngles = new Vector3(0, 0, angle);
        r.localScale = new Vector3(scale, scale, 1);
        // The inline points are in canvas units; halving gives screen pixels, so (360, 640)
        // becomes (180, 320).
        var screen = new Vector2(sx, sy) * 0.5f;
        // True does not mean the point is inside: (360, 640) lies far outside this 100 by 60
        // rectangle in the first case and still converts.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, screen, null, out var local));
        var back = RectTransformUtility.LocalToScreenPoint(r, local);
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
    }

    [Fact]
    public void LocalPointOfACornerAndContainment()
    {
        var f = new UiFixture();
        var r = UiFixture.Rect("R", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));
        // The box spans x 260 to 460 and y 590 to 690, so this is its lower-left corner. Local
        // coordinates are measured from the pivot at the centre, which gives minus half the size.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(260, 590), null, out var local);
        Assert.Equal(new Vector2(-100, -50), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(450, 680)));
        // Ten units past the right edge at 460, while y stays within range, so x alone decides.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(470, 680)));
    }

    [Fact]
    public void WorldToScreenUsesTheCameraOrPassesOverlayPointsThrough()
    {
        var w = new World(1);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var p = new Vector3(1, 3, 5);
        // The camera's own answer is the reference, so this checks that the helper agrees with it
        // and not the projection maths itself.
        var expected = cam.WorldToScreenPoint(p);
        var got = RectTransformUtility.WorldToScreenPoint(cam, p);
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
        // Without a camera the point is taken as already being in screen space: x and y are kept
        // and z is dropped.
        Assert.Equal(new Vector2(1, 3), RectTransformUtility.WorldToScreenPoint(null, p));
        // straight ahead lands on the screen centre
        var centre = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0, 2, 20));
        Assert.Equal(360, centre.X, 2);
        Assert.Equal(640, centre.Y, 2);
    }
}

/// <summary>
/// Each test runs the draw walk over a scene and inspects the recorded calls, whose order matters
/// as much as their content. Sprites are logged by name, clips as push and pop, and text as one
/// entry per laid-out line.
/// </summary>
public class DrawWalkTests
{
    /// <summary>
    /// Gives the object and its sprite the same name, because the recorder's "sprite:A" entries are
    /// how the tests recognise a box.
    /// </summary>
    static Image Named(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var img = UiFixture.Box(name, parent, pos, size);
        img.sprite = new Sprite { name = name, rect = new Vector4(0, 0, 8, 8) };
        return img;
    }

    [Fact]
    public void OrderIsCanvasSortingThenParentsBeforeChildrenAndSiblingsInOrder()
    {
        var f = new UiFixture();
        // Created before A and B but sorted at 10, so F1 coming last shows that sorting order
        // outranks creation order.
        var front = f.NewCanvas("Front", 10);
        Named("F1", front.rectTransform, Vector2.Zero, new(10, 10));
        var a = Named("A", f.Root, Vector2.Zero, new(100, 100));
        Named("A1", a.transform, Vector2.Zero, new(10, 10));
        Named("A2", a.transform, Vector2.Zero, new(10, 10));
        var b = Named("B", f.Root, Vector2.Zero, new(100, 100));
        var hidden = Named("Hidden", b.transform, Vector2.Zero, new(10, 10));
        // An inactive object must be missing from both expected lists.
        hidden.gameObject.SetActive(false);
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        Assert.Equal(new[] { "sprite:A", "sprite:A1", "sprite:A2", "sprite:B", "sprite:F1" }, p.Calls);
        // Moving B ahead of A changes the order within its canvas and leaves the Front canvas
        // last.
        b.transform.SetAsFirstSibling();
        p.Calls.Clear();
        CanvasRenderer.DrawAll(f.World, p);
        Assert.Equal(new[] { "sprite:B", "sprite:A", "sprite:A1", "sprite:A2", "sprite:F1" }, p.Calls);
    }

    [Fact]
    public void GroupAlphasMultiplyAndZeroAlphaDrawsNothing()
    {
        var f = new UiFixture();
        var outer = UiFixture.Rect("Outer", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(100, 100));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Named("Inner", outer, Vector2.Zero, new(50, 50));
        // This group sits on the same object as the image, and still applies to it.
        var g2 = inner.gameObject.AddComponent<CanvasGroup>();
        g2.alpha = 0.5f;
        inner.color = new Color(1, 0, 0, 0.8f);
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        // The colour's own alpha is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, p.Sprites[0].Color.a, 4);
        // At zero the sprite is skipped altogether, not sent to the painter with a transparent
        // colour.
        g2.alpha = 0;
        p.Calls.Clear();
        CanvasRenderer.DrawAll(f.World, p);
        Assert.Empty(p.Calls);
    }

    [Fact]
    public void MasksClipTheirChildrenAndMayHideTheirOwnGraphic()
    {
        var f = new UiFixture();
        var view = Named("View", f.Root, Vector2.Zero, new(200, 100));
        var mask = view.gameObject.AddComponent<Mask>();
        Named("Item", view.transform, Vector2.Zero, new(300, 50));
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        // The mask's own graphic is drawn before the push, so the clip applies to the children and
        // not to the mask itself.
        Assert.Equal(new[] { "sprite:View", "push", "sprite:Item", "pop" }, p.Calls);
        // Centre (360, 640) less half of 200 by 100 gives the corner (260, 590).
        Assert.Equal(new Rect(260, 590, 200, 100), p.Clips[0]);
        // Hiding the graphic removes the View sprite but must leave the clip around Item in place.
        mask.showMaskGraphic = false;
        p.Calls.Clear();
        CanvasRenderer.DrawAll(f.World, p);
        Assert.Equal(new[] { "push", "sprite:Item", "pop" }, p.Calls);
    }

    [Fact]
    public void NestedMasksPushTheIntersection()
    {
        var f = new UiFixture();
        var outer = UiFixture.Rect("Outer", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(200, 200));
        outer.gameObject.AddComponent<RectMask2D>();
        // Shifted by 100, Inner covers x 360 to 560 and y 615 to 665, while Outer ends at x 460.
        var inner = UiFixture.Rect("Inner", outer, new(0.5f), new(0.5f), new(100, 0), new(200, 50));
        inner.gameObject.AddComponent<RectMask2D>();
        Named("Leaf", inner, Vector2.Zero, new(10, 10));
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        // Clips[0] belongs to Outer. The second push is already intersected, x 360 to 460 and y
        // 615 to 665, so a painter can apply it as it stands without combining it with the first.
        Assert.Equal(new Rect(360, 615, 100, 50), p.Clips[1]);
    }

    /// <summary>
    /// At 5.5 units a glyph, "hello world" needs 60.5 and just misses 60, so it breaks at the
    /// space, which is dropped; "world foo" takes 49.5 and fits. A 30 unit line holds five glyphs
    /// (27.5), so the long word is cut every five. In the third case the width is ample and the
    /// newline alone makes the break.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 60f, TextAnchor.UpperLeft, new[] { "hello", "world foo" })]
    [InlineData("abcdefghijkl", 30f, TextAnchor.UpperLeft, new[] { "abcde", "fghij", "kl" })]
    [InlineData("one\ntwo", 500f, TextAnchor.UpperLeft, new[] { "one", "two" })]
    public void TextWrapsAtSpacesOrInsideLongWords(string s, float width, TextAnchor align, string[] lines)
    {
        var f = new UiFixture();
        var t = UiFixture.Rect("T", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(width, 200)).gameObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = 10; // 5.5 units a glyph
        t.alignment = align;
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        // Each wrapped line arrives as its own text draw, in reading order.
        Assert.Equal(lines, p.Texts.Select(x => x.Text.ToString()).ToArray());
    }

    [Fact]
    public void TextAlignmentPlacesLinesAndFontSizeScalesWithTheCanvas()
    {
        // Half-size screen, so the canvas scale is 0.5 and painter values are half the layout
        // units.
        var f = new UiFixture(360, 640);
        var t = UiFixture.Rect("T", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(200, 100)).gameObject.AddComponent<Text>();
        t.text = "abcd"; // 4 * 22 = 88 units wide at size 40
        t.fontSize = 40;
        t.alignment = TextAnchor.MiddleCenter;
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        var d = Assert.Single(p.Texts);
        // The painter receives the scaled size, 40 * 0.5, and has no canvas scale left to apply.
        Assert.Equal(20f, d.FontSize, 3);
        // 88 units * 0.5; half of this is the 22 pixels subtracted from the centre below.
        Assert.Equal(44f, d.Width, 3);
        // box centre at (180, 320) painter pixels; line 46 units tall = 23 pixels
        Assert.Equal(180 - 22, d.Position.X, 2);
        Assert.Equal(320 - 11.5f, d.Position.Y, 2);
    }

    [Fact]
    public void BestFitShrinksTheFontUntilTheTextFits()
    {
        var f = new UiFixture();
        var t = UiFixture.Rect("T", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(110, 30)).gameObject.AddComponent<Text>();
        t.text = "abcdefghij";
        // Overflow keeps the text on one line, so the search is limited by the 110 unit width:
        // size 21 would need 115.5.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 4;
        t.resizeTextMaxSize = 40;
        CanvasRenderer.DrawAll(f.World, new RecordingPainter());
        // The chosen size is read back from the component after the draw; what the painter
        // received does not matter here.
        Assert.Equal(20f, t.cachedFontSize); // 10 glyphs * 0.55 * 20 = 110
    }

    [Fact]
    public void GuiLabelsAreDrawnAfterTheGuiPassAndClearedEachFrame()
    {
        var f = new UiFixture();
        var hud = new GameObject("Hud").AddComponent<FpsLabel>();
        // The step is what runs OnGUI and collects the label; DrawGui afterwards replays what was
        // collected.
        f.World.Step(1 / 60f);
        var p = new RecordingPainter();
        CanvasRenderer.DrawGui(f.World, p);
        CanvasRenderer.DrawGui(f.World, p);
        // Two draws after a single step give the same label twice, so drawing does not use up the
        // collected list.
        Assert.Equal(new[] { "text:FPS 60", "text:FPS 60" }, p.Calls);
        var d = p.Texts[0];
        // The label is placed at its rectangle's x and y, with no canvas scaling or alignment
        // offset.
        Assert.Equal(new Vector2(10, 20), d.Position);
        Assert.Equal(24f, d.FontSize);
        Assert.Equal(Color.yellow, d.Color);
    }

    /// <summary>
    /// Issues one fixed label per OnGUI call, with a style built once per component.
    /// </summary>
    public class FpsLabel : ScriptComponent
    {
        readonly GUIStyle m_Style = new() { fontSize = 24, normal = new GUIStyleState { textColor = Color.yellow } };
        protected internal override void OnGUI() => GUI.Label(new Rect(10, 20, 200, 40), "FPS 60", m_Style);
    }
}

/// <summary>
/// Builds a busy UI, warms it up, then requires that idle frames and dragging frames allocate no
/// managed memory. Classes sharing an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("Allocation")]
public class UiAllocationTests
{
    [Fact]
    public void SteadyStateLayoutRoutingAndDrawWalkAllocateNothing()
    {
        var f = new UiFixture();
        var view = UiFixture.Rect("View", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        // Anchored to the view's left edge and stretched to its height; the width starts at zero
        // and is left to the fitter.
        var content = UiFixture.Rect("Content", view, new(0, 0), new(0, 1), Vector2.Zero, new(0, 0), new(0, 0.5f));
        var g = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Items keep their own width of 120, so twenty of them need at least 2400 units in a 400
        // unit view and there is something to scroll.
        g.childControlWidth = false;
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
        {
            var item = UiFixture.Rect("Item", content, new(0.5f), new(0.5f), Vector2.Zero, new(120, 120));
            item.gameObject.AddComponent<Image>().type = Image.Type.Filled;
            item.gameObject.AddComponent<Button>();
            var label = UiFixture.Rect("Label", item, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
            label.text = "Car " + i;
        }
        var s = view.gameObject.AddComponent<ScrollRect>();
        s.content = content;
        var slider = UiFixture.Rect("Slider", f.Root, new(0.5f, 0), new(0.5f, 0), new(0, 100), new(400, 40));
        var fill = UiFixture.Rect("Fill", slider, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        slider.gameObject.AddComponent<Slider>().fillRect = fill;
        var painter = new NullPainter();
        // Shared by both local functions: Drag moves it and Frame reads it. The start lies inside
        // the view, which spans x 160 to 560 and y 540 to 740.
        var pointer = new Vector2(300, 640);

        // Runs input, layout and drawing by hand in that order instead of stepping the world, so
        // the measurement covers just the UI.
        void Frame(bool held)
        {
            f.World.Input.SetPointer(pointer, held);
            f.World.UI.ProcessInput();
            f.World.UI.LateUpdate();
            CanvasRenderer.DrawAll(f.World, painter);
        }

        void Drag(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // A cycle lasts 25 frames: x goes from 300 down to 204 in steps of 4, held for 24
                // frames and released on the last.
                pointer = new Vector2(300 - (i % 25) * 4, 640); // press, drag the list, release, again
                Frame(i % 25 != 24);
            }
        }

        // Warm both paths once: first uses build cached delegates, and whether another test already did depends on order.
        for (int i = 0; i < 30; i++) Frame(i % 10 < 5);
        // Two whole cycles, ending released, so no drag is in progress when the idle measurement
        // starts.
        Drag(50);
        pointer = new Vector2(300, 640);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame(false);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, idle);
        before = GC.GetAllocatedBytesForCurrentThread();
        // Four full press, drag and release cycles.
        Drag(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass, in which nothing is allocated because nothing is drawn.
        Assert.True(painter.Count > 40);
    }
}

/// <summary>
/// Writes through each tween interface and reads back through the ordinary property, showing that
/// both reach the same state.
/// </summary>
public class TweenTargetTests
{
    [Fact]
    public void UiElementsExposeTheTweenSurfaces()
    {
        var f = new UiFixture();
        var img = UiFixture.Box("I", f.Root, Vector2.Zero, new(10, 10));
        ((IAlphaTarget)img).alpha = 0.25f;
        // Alpha has no storage of its own on a graphic: it is the colour's alpha channel.
        Assert.Equal(0.25f, img.color.a);
        ((IColorTarget)img).color = Color.red;
        Assert.Equal(Color.red, img.color);
        var group = img.gameObject.AddComponent<CanvasGroup>();
        ((IAlphaTarget)group).alpha = 0.5f;
        Assert.Equal(0.5f, group.alpha);
        ((IAnchoredPositionTarget)img.rectTransform).anchoredPosition = new Vector2(7, 8);
        // The box is anchored to the centre of its parent, so the anchored and local positions
        // coincide.
        Assert.Equal(new Vector3(7, 8, 0), img.rectTransform.localPosition);
        var t = img.gameObject.AddComponent<Text>();
        ((ITextTarget)t).text = "Go";
        Assert.Equal("Go", t.text);
    }
}
