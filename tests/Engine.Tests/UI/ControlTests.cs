/*
 * Checks buttons, sliders and images, and what the pointer remembers between frames. Input tests
 * drive a UiFixture frame by frame, passing a screen position and whether the pointer is down, so
 * a click is a pressed frame followed by a released one. Image drawing tests send the canvas to a
 * RecordingPainter and look at the sprites it recorded. Unless a test builds the fixture with
 * another size, one canvas unit is one pixel and (360, 640) is the screen centre.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace NitroLane.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The centred 200 by 100 button reaches from y = 590 to 690, so Inside is its middle and
    /// Outside, at 900, is well clear of it.
    /// </summary>
    static readonly Vector2 Inside = new(360, 640);
    static readonly Vector2 Outside = new(360, 900);

    [Theory]
    [InlineData(true, true, true, true, 1)]
    [InlineData(true, false, true, true, 0)]   // released outside
    [InlineData(false, true, true, true, 0)]   // pressed outside, released on it
    [InlineData(true, true, false, true, 0)]   // not interactable
    [InlineData(true, true, true, false, 0)]   // group not interactable
    public void ClickNeedsPressAndReleaseOnAnInteractableButton(bool pressIn, bool releaseIn, bool interactable, bool groupInteractable, int clicks)
    {
        var f = new UiFixture();
        var img = UiFixture.Box("Btn", f.Root, Vector2.Zero, new(200, 100));
        var b = img.gameObject.AddComponent<Button>();
        b.interactable = interactable;
        // The group sits on the button's parent, not on the button, so the last row checks that a
        // group's setting reaches down to the controls below it.
        f.Root.gameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        int n = 0;
        b.onClick.AddListener(() => n++);
        f.Frame(pressIn ? Inside : Outside, true);
        f.Frame(releaseIn ? Inside : Outside, false);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void ClickFiresBeforeTheFramesUpdates()
    {
        var f = new UiFixture();
        var b = UiFixture.Box("Btn", f.Root, Vector2.Zero, new(200, 100)).gameObject.AddComponent<Button>();
        var probe = new GameObject("Probe").AddComponent<UpdateProbe>();
        // Stays null until a click arrives, so a missing click cannot pass for one that saw zero
        // updates.
        string seen = null;
        b.onClick.AddListener(() => seen = probe.Updates.ToString());
        f.World.Step(1 / 60f);
        f.Frame(Inside, true);
        // Read just before the frame of the release. If the click came after that frame's updates,
        // the listener would record one more than this.
        int before = probe.Updates;
        f.Frame(Inside, false);
        Assert.Equal(before.ToString(), seen);
    }

    [Fact]
    public void ListenersCanBeRemovedAndAThrowingOneDoesNotStopTheRest()
    {
        var f = new UiFixture();
        var b = UiFixture.Box("Btn", f.Root, Vector2.Zero, new(200, 100)).gameObject.AddComponent<Button>();
        int n = 0;
        // Held in a variable because RemoveListener needs an equal delegate; writing the same
        // lambda a second time would make a different one, and nothing would be removed.
        Action count = () => n++;
        // Added before the counting listener, so the count shows that the calls go on after an
        // exception.
        b.onClick.AddListener(() => throw new InvalidOperationException("x"));
        b.onClick.AddListener(count);
        Log.Capture(true);
        f.Tap(Inside);
        Assert.Equal(1, n);
        b.onClick.RemoveListener(count);
        f.Tap(Inside);
        Assert.Equal(1, n);
        // The throwing listener is the only one left here, so this takes the count from one to
        // zero.
        b.onClick.RemoveAllListeners();
        Assert.Equal(0, b.onClick.listenerCount);
    }

    [Fact]
    public void CopiedButtonStartsWithoutTheOriginalsListeners()
    {
        var f = new UiFixture();
        var b = UiFixture.Box("Btn", f.Root, Vector2.Zero, new(200, 100)).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => { });
        var copy = EngineObject.Instantiate(b.gameObject, f.Root).GetComponent<Button>();
        // Copying a component's fields as they stand would leave both buttons with one event
        // object, and a listener added to either would then answer to both.
        Assert.NotSame(b.onClick, copy.onClick);
        Assert.Equal(0, copy.onClick.listenerCount);
    }

    [Fact]
    public void TintFollowsPressAndInteractable()
    {
        var f = new UiFixture();
        var img = UiFixture.Box("Btn", f.Root, Vector2.Zero, new(200, 100));
        var b = img.gameObject.AddComponent<Button>();
        b.colors = ColorBlock.defaultColorBlock;
        f.Frame(Inside, true);
        Assert.Equal(b.colors.pressedColor, img.tintColor);
        f.Frame(Outside, false);
        Assert.Equal(b.colors.normalColor, img.tintColor);
        b.interactable = false;
        // No pointer input takes part here: the step by itself must notice the changed flag and
        // bring the tint up to date.
        f.World.Step(1 / 60f);
        Assert.Equal(b.colors.disabledColor, img.tintColor);
    }

    // The groups above a control are kept between frames: each change below must still reach its tint.
    public static TheoryData<string, bool> GroupChanges => new()
    {
        { "group added on the canvas", false },
        { "group added on the control itself", false },
        { "group added on a plain object above the canvas", false },
        { "kept group made not interactable", false },
        { "blocking group disabled", true },
        { "blocking group destroyed", true },
        { "nearer group starts ignoring the blocking one", true },
        { "control moved under a blocking group", false },
        { "control moved out from under the blocking group", true },
    };

    [Theory]
    [MemberData(nameof(GroupChanges))]
    public void TintFollowsTheCanvasGroupsAbove(string change, bool interactableAfter)
    {
        var f = new UiFixture();
        // A plain object put above the canvas root, so that one row can place a group higher than
        // the canvas itself.
        var holder = new GameObject("Holder");
        f.Root.SetParent(holder.transform, false);
        var mid = UiFixture.Rect("Mid", f.Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var midGroup = mid.gameObject.AddComponent<CanvasGroup>();
        var other = UiFixture.Rect("Other", f.Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var img = UiFixture.Box("Btn", mid, Vector2.Zero, new(200, 100));
        var b = img.gameObject.AddComponent<Button>();
        CanvasGroup blocking = null;
        // Sets up what the first frame sees. Rows without a case here begin with no blocking group
        // and so with an interactable button.
        switch (change)
        {
            case "blocking group disabled":
            case "blocking group destroyed":
            case "nearer group starts ignoring the blocking one":
                blocking = f.Root.gameObject.AddComponent<CanvasGroup>();
                blocking.interactable = false;
                break;
            case "control moved under a blocking group":
                // Blocks a branch that the button is not under yet, so this row still starts out
                // interactable.
                other.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "control moved out from under the blocking group":
                midGroup.interactable = false;
                break;
        }
        f.World.Step(1 / 60f);
        // blocking is set only in the three rows with a blocking group on the root, and the
        // moved-out row blocks through midGroup, so these four start blocked and the others do
        // not.
        Assert.Equal(blocking == null && change != "control moved out from under the blocking group", b.IsInteractable());

        // The change comes only after a full frame, when the groups above the button have already
        // been looked up once. Made earlier, it would not show whether kept results are refreshed.
        switch (change)
        {
            case "group added on the canvas": f.Root.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "group added on the control itself": b.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "group added on a plain object above the canvas": holder.AddComponent<CanvasGroup>().interactable = false; break;
            case "kept group made not interactable": midGroup.interactable = false; break;
            case "blocking group disabled": blocking.enabled = false; break;
            // The group is gone only at the end of a frame, so this row takes an extra step before
            // the common one in which the tint is checked.
            case "blocking group destroyed": EngineObject.Destroy(blocking); f.World.Step(1 / 60f); break;
            // This group lies between the button and the blocking one on the root, so ignoring its
            // parents shields the button although the root group still blocks.
            case "nearer group starts ignoring the blocking one": midGroup.ignoreParentGroups = true; break;
            case "control moved under a blocking group": b.transform.SetParent(other, false); break;
            // In this row Other carries no group, so nothing above the button blocks it after the
            // move.
            case "control moved out from under the blocking group": b.transform.SetParent(other, false); break;
        }
        f.World.Step(1 / 60f);
        Assert.Equal(interactableAfter, b.IsInteractable());
        Assert.Equal(interactableAfter ? b.colors.normalColor : b.colors.disabledColor, img.tintColor);
    }

    public class UpdateProbe : ScriptComponent
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
}

public class SliderTests
{
    /// <summary>
    /// Builds a 400 by 40 slider in the screen centre with fill and handle, and returns the fixture
    /// with the parts whose anchors the tests read. Both areas stretch over the full slider, so an
    /// anchor of 0.25 in them means a quarter of its width.
    /// </summary>
    static (UiFixture, Slider, RectTransform, RectTransform) Build(Slider.Direction dir = Slider.Direction.LeftToRight)
    {
        var f = new UiFixture();
        var root = UiFixture.Rect("Slider", f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(400, 40));
        root.gameObject.AddComponent<Image>(); // background: what the pointer hits
        var area = UiFixture.Rect("Fill Area", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = UiFixture.Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>();
        var handleArea = UiFixture.Rect("Handle Area", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = UiFixture.Rect("Handle", handleArea, Vector2.Zero, new(0, 1), Vector2.Zero, new(20, 0));
        handle.gameObject.AddComponent<Image>();
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.direction = dir;
        s.value = 0;
        return (f, s, fill, handle);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ValueIsClampedAndMovesFillAndHandleAnchors(float set, float expected)
    {
        var (_, s, fill, handle) = Build();
        // NaN compares false with any number, so a clamp made of comparisons may let it through;
        // its row pins the result to 0.
        s.value = set;
        Assert.Equal(expected, s.value, 5);
        Assert.Equal(new Vector2(0, 0), fill.anchorMin);
        Assert.Equal(new Vector2(expected, 1), fill.anchorMax);
        // Both anchors of the handle share one x, so it keeps its own width and only its position
        // follows the value, unlike the fill, which stretches.
        Assert.Equal(new Vector2(expected, 0), handle.anchorMin);
        Assert.Equal(new Vector2(expected, 1), handle.anchorMax);
    }

    [Fact]
    public void RightToLeftFillsFromTheRight()
    {
        var (_, s, fill, handle) = Build(Slider.Direction.RightToLeft);
        s.value = 0.3f;
        // Filled from the right, 0.3 covers the stretch from 1 - 0.3 = 0.7 to 1, and the handle
        // sits at its left end.
        Assert.Equal(0.7f, fill.anchorMin.X, 5);
        Assert.Equal(1f, fill.anchorMax.X, 5);
        Assert.Equal(0.7f, handle.anchorMin.X, 5);
    }

    [Fact]
    public void ChangeIsNotifiedOncePerRealChange()
    {
        var (_, s, _, _) = Build();
        var got = new List<float>();
        s.onValueChanged.AddListener(got.Add);
        s.value = 0.5f;
        s.value = 0.5f;
        s.value = 3f;
        s.SetValueWithoutNotify(0.1f);
        // Of the four writes two are reported: the repeated 0.5 changes nothing and the last one
        // asks for silence. The 3 is reported as 1, since listeners get the clamped value.
        Assert.Equal(new[] { 0.5f, 1f }, got);
    }

    [Fact]
    public void WholeNumbersRoundWithinACustomRange()
    {
        var (_, s, fill, _) = Build();
        s.maxValue = 10;
        s.wholeNumbers = true;
        s.value = 6.6f;
        // 6.6 rounds to 7, and the fill anchor is that value's share of the range, 7 / 10 = 0.7.
        Assert.Equal(7f, s.value);
        Assert.Equal(0.7f, fill.anchorMax.X, 5);
    }

    [Fact]
    public void PointerPressAndDragSetTheValue()
    {
        var (f, s, _, _) = Build();
        // slider spans x 160..560
        f.Frame(new Vector2(260, 640), true);
        // (260 - 160) / 400 = 0.25: a press on the bar sets the value at once, without a drag.
        Assert.Equal(0.25f, s.value, 3);
        f.Frame(new Vector2(460, 640), true);
        Assert.Equal(0.75f, s.value, 3);
        // The pointer moves and lets go in the same frame, so the move must still count before the
        // drag ends. 900 lies past the right end at 560, which clamps the value to 1.
        f.Frame(new Vector2(900, 640), false);
        Assert.Equal(1f, s.value, 3);
    }
}

public class ImageTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float expected)
    {
        var f = new UiFixture();
        var img = UiFixture.Box("I", f.Root, Vector2.Zero, new(100, 100));
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    // Box 200 x 100 centred: screen x 260..460, painter y (top-left origin) 590..690.
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 260, 590, 310, 690, 0, 0, 0.25f, 1)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 410, 590, 460, 690, 0.75f, 0, 0.25f, 1)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 260, 640, 460, 690, 0, 0.5f, 1, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 260, 590, 460, 640, 0, 0, 1, 0.5f)]
    public void LinearFillArrivesAsACutQuad(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u, float v, float uw, float vh)
    {
        var f = new UiFixture();
        var img = UiFixture.Box("I", f.Root, Vector2.Zero, new(200, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        // Origin 0 fills from the left or the bottom, 1 from the right or the top. A quarter of
        // 200 pixels is 50, so the second row keeps 410 to 460 and its texture part starts at
        // 0.75.
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        var d = Assert.Single(p.Sprites);
        // The image has already cut both quad and texture rect to the filled part, so the painter
        // is given a simple sprite and needs to know nothing about filling.
        Assert.Equal(Image.Type.Simple, d.Type);
        RectLayoutTests.AssertNear(new Vector2(x0, y0), new Vector3(d.TopLeft, 0));
        RectLayoutTests.AssertNear(new Vector2(x1, y1), new Vector3(d.BottomRight, 0));
        Assert.Equal(new Rect(u, v, uw, vh), d.Uv);
    }

    [Fact]
    public void EmptyFillDrawsNothingAndRadialFillIsPassedOn()
    {
        var f = new UiFixture();
        var img = UiFixture.Box("I", f.Root, Vector2.Zero, new(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = 0;
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        Assert.Empty(p.Sprites);
        // The painter recorded nothing in the first pass, so the single sprite found below belongs
        // to this one.
        img.fillAmount = 0.4f;
        CanvasRenderer.DrawAll(f.World, p);
        var d = Assert.Single(p.Sprites);
        // A sector cannot be expressed as a smaller rectangle, so the painter gets the filled type
        // and the amount, and has to do the cutting itself.
        Assert.Equal(Image.Type.Filled, d.Type);
        Assert.Equal(0.4f, d.FillAmount);
    }

    [Fact]
    public void SliceBorderIsScaledToScreenAndShrunkToFit()
    {
        var f = new UiFixture(360, 640); // canvas scale 0.5
        var img = UiFixture.Box("I", f.Root, Vector2.Zero, new(100, 100));
        img.type = Image.Type.Sliced;
        img.sprite = new Sprite { name = "panel", rect = new Vector4(0, 0, 64, 64), border = new Vector4(20, 10, 20, 10), pixelsPerUnit = 100 };
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        // The sprite's border of (20, 10, 20, 10) times the canvas scale of 0.5.
        Assert.Equal(new Vector4(10, 5, 10, 5), p.Sprites[0].Border);
        img.rectTransform.sizeDelta = new Vector2(20, 100); // 40 units of border on a 20 wide rect
        // The painter adds to its list, so without clearing it index 0 would still be the first
        // drawing.
        p.Sprites.Clear();
        CanvasRenderer.DrawAll(f.World, p);
        // 20 units are 10 pixels here, but left and right borders need 10 + 10 = 20, so they are
        // halved to 5 each. Top and bottom need 5 + 5 = 10 of 50 pixels and stay as they are.
        Assert.Equal(new Vector4(5, 5, 5, 5), p.Sprites[0].Border);
    }
}

public class PointerForgetsTests
{
    static readonly Vector2 Inside = new(360, 640);

    // The button that leaves a screen is tapped, then destroyed with it while the pointer rests on empty space:
    // nothing of the pointer's may keep it (and with it the screen's sprites) alive.
    [Fact]
    public void ATappedButtonDestroyedAfterTheTap_IsHeldByNothingOfThePointers()
    {
        var f = new UiFixture();
        var gone = TapAndDestroy(f);
        // The pointer rests where the button stood, no longer pressed, which gives its data the
        // chance to move on to what is there now.
        for (int i = 0; i < 3; i++) f.Frame(Inside, false);
        var d = f.World.UI.EventSystem.pointerData;
        Assert.Null(d.pointerEnter);
        Assert.Null(d.pointerCurrentRaycast.gameObject);
        Assert.Null(d.pointerPressRaycast.gameObject);
        // An object with a finalizer outlives the collection that finds it unreachable, so a
        // second one runs after the finalizers have finished.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "the destroyed button is still reachable");
        // Keeps the fixture reachable up to this point. Otherwise it could be collected together
        // with the button, and the check would pass even if the pointer data still held on to it.
        GC.KeepAlive(f);
    }

    /// <summary>
    /// Must not be inlined: the strong references to the button live in this method's locals and
    /// end with its return. Inside the caller they could stay alive through the collections and
    /// fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<GameObject> TapAndDestroy(UiFixture f)
    {
        var b = UiFixture.Box("Leave", f.Root, Vector2.Zero, new(200, 100)).gameObject.AddComponent<Button>();
        f.Tap(Inside);
        EngineObject.Destroy(b.gameObject);
        // Destruction happens at the end of a frame, so without this step the button would still
        // be in the scene when the method returns.
        f.World.Step(1 / 60f);
        return new WeakReference<GameObject>(b.gameObject);
    }
}
