/*
 * Tests that UI layout runs again in the frame after one of its inputs changes, and is skipped
 * while nothing changes. LayoutSample builds and settles a small scene, and its Snapshot turns the
 * resulting rects and canvas scales into text. The main theory applies one named change from
 * s_Changes, steps frames, then compares that text with the result of a forced pass. Two further
 * tests read the LayoutPasses and LayoutSkips counters: one over idle frames, the other with an
 * element type of the tests' own. A sample is changed by its test, so each test case builds a new
 * one.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

/// <summary>
/// A small UI with every kind of layout input: a row laid out by a group, a fitted label, a grid, a plain
/// rect with a corner child, a second root canvas and a root canvas under a plain (non-UI) parent.
/// </summary>
public sealed class LayoutSample
{
    /// <summary>
    /// The initializer runs before the constructor body, so the fixture's world, canvas and root
    /// exist when the first rect is made.
    /// </summary>
    public readonly UiFixture F = new();
    public readonly Canvas Front;
    public readonly Canvas Far;
    public readonly Transform Holder;
    public readonly RectTransform Row, A, B, C, Plain, Kid, Fitted, Grid, Cell0, Cell1;
    public readonly HorizontalLayoutGroup RowGroup;
    public readonly GridLayoutGroup GridGroup;
    public readonly LayoutElement AElement;
    public readonly Text BText, FittedText;
    public readonly Image CImage;
    public readonly ContentSizeFitter Fitter;
    /// <summary>
    /// Kept in a field because the "sprite size" change edits this rect in place (64 to 128 wide)
    /// while CImage still holds the same sprite object. That covers a change the image's own setter
    /// never sees.
    /// </summary>
    public readonly Sprite Wide = new() { name = "Wide", rect = new Vector4(0, 0, 64, 32) };

    public World World => F.World;

    public LayoutSample()
    {
        // The shape differs from the 720 x 1280 screen on purpose: the width ratio is 720/360 = 2
        // and the height ratio 1280/800 = 1.6. With equal ratios the "scaler match" change would
        // leave the scale as it was and its test case would fail.
        F.Canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(360, 800);
        // Front starts at order 5 and Far gets 1 below, so setting Front to -5 swaps the two in
        // the canvas order that Snapshot prints.
        Front = F.NewCanvas("Front", 5);
        var root = F.Root;

        Row = UiFixture.Rect("Row", root, new(0, 1), new(0, 1), new(300, -100), new(500, 80));
        RowGroup = Row.gameObject.AddComponent<HorizontalLayoutGroup>();
        RowGroup.spacing = 10;
        // Without forced expansion the row keeps spare width: A's 100, the short label, the 64
        // wide sprite and two gaps of 10 come to well under 500. The alignment, spacing and
        // padding changes need that room to show.
        RowGroup.childForceExpandWidth = false;
        A = UiFixture.Rect("A", Row, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10));
        A.gameObject.AddComponent<Image>();
        AElement = A.gameObject.AddComponent<LayoutElement>();
        // A takes its width from this element, so disabling, ignoring, destroying or editing the
        // element must move B and C too.
        AElement.preferredWidth = 100;
        B = UiFixture.Rect("B", Row, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10));
        BText = B.gameObject.AddComponent<Text>();
        BText.text = "hello";
        BText.fontSize = 20;
        C = UiFixture.Rect("C", Row, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10));
        CImage = C.gameObject.AddComponent<Image>();
        CImage.sprite = Wide;

        Fitted = UiFixture.Rect("Fitted", root, new(0.5f), new(0.5f), new(0, 100), new(10, 40));
        FittedText = Fitted.gameObject.AddComponent<Text>();
        FittedText.text = "abc";
        Fitter = Fitted.gameObject.AddComponent<ContentSizeFitter>();
        // Only the width is fitted. The height stays at the 40 given above until the "fitter mode"
        // change turns on the vertical fit.
        Fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        Grid = UiFixture.Rect("Grid", root, new(0.5f), new(0.5f), new(0, -200), new(300, 300));
        GridGroup = Grid.gameObject.AddComponent<GridLayoutGroup>();
        // Two cells of 50 fit side by side in 300, so limiting the grid to one column moves Cell1
        // to a second row.
        GridGroup.cellSize = new Vector2(50, 50);
        Cell0 = UiFixture.Rect("Cell0", Grid, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1, 1));
        Cell1 = UiFixture.Rect("Cell1", Grid, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1, 1));

        Plain = UiFixture.Rect("Plain", root, new(0.5f), new(0.5f), new(0, -500), new(200, 100));
        // Anchored to Plain's lower-left corner, so Kid shows changes of Plain's size and pivot in
        // its local position. At 200 x 100 with a centred pivot that corner is (-100, -50) and Kid
        // sits at (-90, -40); at 300 x 150 it moves to (-140, -65).
        Kid = UiFixture.Rect("Kid", Plain, Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20));

        // A plain Transform above a canvas. Its scale and position are not rect settings, yet the
        // table expects a change of either to bring on a layout pass.
        Holder = new GameObject("Holder").transform;
        Holder.localScale = new Vector3(2, 2, 2);
        var farGo = new GameObject("Far");
        farGo.transform.SetParent(Holder, false);
        Far = farGo.AddComponent<Canvas>();
        Far.sortingOrder = 1;

        // Two frames let the layout settle, so that a snapshot taken right after construction is a
        // stable starting point.
        F.World.Step(1 / 60f);
        F.World.Step(1 / 60f);
    }

    /// <summary>Everything the layout writes, read without syncing anything.</summary>
    public string Snapshot()
    {
        var sb = new System.Text.StringBuilder();
        // The canvases are printed in list order with their scale, which is how a new sorting
        // order, a disabled canvas or a changed scaler reaches the text.
        foreach (var c in World.UI.RootCanvases) sb.Append(c.name).Append('@').Append(c.m_ScaleFactor).Append(' ');
        sb.AppendLine();
        // Far is reached through Holder. After the "canvas moved under another" change Front is
        // written twice, once below F.Root and once as its own start; this does no harm, as
        // snapshots are only compared with each other.
        foreach (var root in new Transform[] { F.Root, Front.transform, Holder })
            Write(root, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Writes a parent before its children and the children in sibling order, so reparenting,
    /// reordering, adding or destroying an object changes the text even where no rect moves.
    /// </summary>
    static void Write(Transform t, System.Text.StringBuilder sb)
    {
        sb.Append(t.name).Append(' ').Append(t.localPosition).Append(' ').Append(t.localScale);
        if (t is RectTransform rt)
            sb.Append(' ').Append(rt.anchorMin).Append(rt.anchorMax).Append(rt.pivot).Append(rt.sizeDelta);
        sb.AppendLine();
        foreach (var ch in t.children) Write(ch, sb);
    }
}

/// <summary>A measurer twice as wide as the headless one.</summary>
sealed class WideMeasurer : ITextMeasurer
{
    /// <summary>
    /// Scales the shared approximate measurer, so the same text comes out exactly twice as wide and
    /// the fitted label has to grow once this is installed.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => 2 * ApproximateTextMeasurer.Instance.MeasureWidth(text, fontSize, bold);
    public float LineHeight(float fontSize) => fontSize * 1.15f;
}

public class LayoutSkipTests
{
    /// <summary>A change; some first need a setting that makes them matter; some the layout undoes.</summary>
    sealed record Change(Action<LayoutSample> Do, Action<LayoutSample> Prepare = null, bool Undone = false);

    /// <summary>
    /// Makes the label 12 wide and fits only its height. Wrapping then decides the height, so
    /// overflow and line spacing have an effect; with the width fitted to the text, as the sample
    /// starts, the text stays on one line.
    /// </summary>
    static void NarrowWrappedLabel(LayoutSample s)
    {
        s.Fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        s.Fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        s.Fitted.sizeDelta = new Vector2(12, 40);
    }

    /// <summary>
    /// The keys serve as the test case names. An entry must either alter the snapshot or be marked
    /// Undone, since the test asserts one or the other. Where a change would show nothing on the
    /// plain sample, give it a Prepare step. The delegates hold no state and work only on the
    /// sample handed to them.
    /// </summary>
    static readonly Dictionary<string, Change> s_Changes = new()
    {
        // rect settings
        ["anchorMin"] = new(s => s.Plain.anchorMin = new Vector2(0.4f, 0.5f)),
        ["anchorMax"] = new(s => s.Plain.anchorMax = new Vector2(0.6f, 0.5f)),
        ["pivot"] = new(s => s.Plain.pivot = new Vector2(0, 0)),
        ["sizeDelta"] = new(s => s.Plain.sizeDelta = new Vector2(300, 150)),
        ["anchoredPosition of a laid-out child"] = new(s => s.B.anchoredPosition = new Vector2(400, 400), Undone: true),
        ["offsetMin"] = new(s => s.Plain.offsetMin = new Vector2(-150, -80)),
        ["offsetMax"] = new(s => s.Plain.offsetMax = new Vector2(150, 80)),
        ["size with current anchors"] = new(s => s.Plain.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 20)),
        ["inset from an edge"] = new(s => s.Plain.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5, 60)),
        ["direct position of a laid-out child"] = new(s => s.C.localPosition = new Vector3(1, 2, 0), Undone: true),
        ["world position of a laid-out child"] = new(s => s.C.position = new Vector3(5, 5, 0), Undone: true),
        ["scale of a plain parent of a canvas"] = new(s => s.Holder.localScale = new Vector3(3, 3, 3)),
        ["position of a plain parent of a canvas"] = new(s => s.Holder.position = new Vector3(40, 0, 0)),
        // hierarchy
        ["parent"] = new(s => s.C.SetParent(s.Plain, false)),
        ["sibling order"] = new(s => s.C.SetAsFirstSibling()),
        ["a child added"] = new(s => UiFixture.Rect("New", s.Row, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 30))),
        ["canvas moved under another"] = new(s => s.Front.transform.SetParent(s.F.Root, false)),
        // activation, enabling, components
        ["object deactivated"] = new(s => s.A.gameObject.SetActive(false)),
        ["parent deactivated and a canvas with it"] = new(s => s.Holder.gameObject.SetActive(false)),
        ["layout element disabled"] = new(s => s.AElement.enabled = false),
        ["group enabled"] = new(s => s.RowGroup.enabled = true, s => { s.RowGroup.enabled = false; s.B.anchoredPosition = new(9, 9); }),
        ["fitter enabled"] = new(s => s.Fitter.enabled = true, s => { s.Fitter.enabled = false; s.Fitted.sizeDelta = new(300, 40); }),
        ["canvas disabled"] = new(s => s.Front.enabled = false),
        ["scaler disabled"] = new(s => s.F.Canvas.GetComponent<CanvasScaler>()!.enabled = false),
        ["layout element added"] = new(s => s.C.gameObject.AddComponent<LayoutElement>().preferredWidth = 33),
        // (destructions land at the end of a frame)
        ["layout element destroyed"] = new(s => { EngineObject.Destroy(s.AElement); s.World.EndFrame(); }),
        ["object destroyed"] = new(s => { EngineObject.Destroy(s.B.gameObject); s.World.EndFrame(); }),
        // texts
        ["text"] = new(s => s.BText.text = "a much longer text"),
        ["text set from characters"] = new(s => s.FittedText.SetText("abcdef".AsSpan())),
        ["font size"] = new(s => s.BText.fontSize = 40),
        ["font style"] = new(s => s.BText.fontStyle = FontStyle.Bold),
        ["overflow"] = new(s => s.FittedText.horizontalOverflow = HorizontalWrapMode.Overflow, NarrowWrappedLabel),
        ["line spacing"] = new(s => s.FittedText.lineSpacing = 2, NarrowWrappedLabel),
        ["text measurer"] = new(s => s.World.UI.TextMeasurer = new WideMeasurer()),
        // plain settings
        ["layout element width"] = new(s => s.AElement.preferredWidth = 150),
        ["layout element ignored"] = new(s => s.AElement.ignoreLayout = true),
        ["group spacing"] = new(s => s.RowGroup.spacing = 30),
        ["group padding"] = new(s => s.RowGroup.padding.left = 20),
        ["group alignment"] = new(s => s.RowGroup.childAlignment = TextAnchor.MiddleRight),
        ["group child control"] = new(s => s.RowGroup.childControlWidth = true, s => { s.RowGroup.childControlWidth = false; s.B.sizeDelta = new(77, 10); }),
        ["grid cell size"] = new(s => s.GridGroup.cellSize = new Vector2(70, 40)),
        ["grid columns"] = new(s => s.GridGroup.constraintCount = 1),
        ["fitter mode"] = new(s => s.Fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize),
        ["sprite"] = new(s => s.CImage.sprite = new Sprite { name = "Tall", rect = new Vector4(0, 0, 16, 90) }),
        ["sprite size"] = new(s => s.Wide.rect = new Vector4(0, 0, 128, 32)),
        ["sorting order"] = new(s => s.Front.sortingOrder = -5),
        ["scaler reference"] = new(s => s.F.Canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(720, 1280)),
        ["scaler match"] = new(s => s.F.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1),
        ["scaler mode"] = new(s => s.F.Canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize),
        ["screen size"] = new(s => s.World.Screen.Width = 1000),
    };

    /// <summary>
    /// Hands out only the key strings; the test looks the delegates up again by name. A new
    /// dictionary entry therefore becomes a test case without further wiring.
    /// </summary>
    public static IEnumerable<object[]> Changes => s_Changes.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOfAnyInputIsLaidOutOnTheNextFrame(string change)
    {
        var s = new LayoutSample();
        var c = s_Changes[change];
        // The preparation is itself a change, so it gets two frames to settle before the starting
        // snapshot is taken.
        if (c.Prepare != null) { c.Prepare(s); s.Step(); s.Step(); }
        string before = s.Snapshot();
        c.Do(s);
        // Read after the change, because the destroying entries end a frame inside Do. Only passes
        // made by the following Step may satisfy the assertion.
        int passes = s.World.UI.LayoutPasses;
        s.Step();
        Assert.True(s.World.UI.LayoutPasses > passes, $"no layout ran after: {change}");
        s.Step();
        string framed = s.Snapshot();
        // A forced pass computes the layout from scratch: a skipped pass that was due leaves a different state.
        s.World.UI.LayoutPass();
        Assert.Equal(s.Snapshot(), framed);
        if (c.Undone) Assert.Equal(before, framed);
        else Assert.NotEqual(before, framed);
        // and then it settles again
        passes = s.World.UI.LayoutPasses;
        // The counter was read again after the forced pass, so this frame must add nothing to it.
        s.Step();
        Assert.Equal(passes, s.World.UI.LayoutPasses);
    }

    /// <summary>
    /// Steps ten frames in which a slider rewrites its fill with equal values, the pointer moves
    /// with the button up, and the scene is drawn. None of these may count as a change of layout
    /// input.
    /// </summary>
    [Fact]
    public void UnchangedFramesRunNoLayoutWhileControlsRewriteTheirRects()
    {
        var s = new LayoutSample();
        var slider = UiFixture.Rect("Slider", s.F.Root, new(0.5f), new(0.5f), Vector2.Zero, new(200, 20)).gameObject.AddComponent<Slider>();
        slider.fillRect = UiFixture.Rect("Fill", slider.transform, Vector2.Zero, new(0, 1), Vector2.Zero, Vector2.Zero);
        slider.value = 0.5f;
        s.Step();
        s.Step();
        int passes = s.World.UI.LayoutPasses, skips = s.World.UI.LayoutSkips;
        for (int i = 0; i < 10; i++)
        {
            slider.value = 0.5f; // the same value: the fill's anchors are written again, unchanged
            s.F.Frame(new Vector2(10 * i, 20), held: false);
            CanvasRenderer.DrawAll(s.World, new NullPainter());
        }
        Assert.Equal(passes, s.World.UI.LayoutPasses);
        // Two skips for each of the ten frames: one where the input pass would have run and one
        // for the late pass.
        Assert.True(s.World.UI.LayoutSkips >= skips + 20);
        slider.value = 0.75f;
        s.Step();
        Assert.Equal(passes + 1, s.World.UI.LayoutPasses); // the fill moved itself; one pass finds nothing more to do
    }

    /// <summary>
    /// OddElement sits on B inside the laid-out row, so the layout depends on sizes it gets no
    /// change notice for. It must then run in full every frame instead of skipping.
    /// </summary>
    [Fact]
    public void AnElementTheLayoutCannotCopyKeepsItRunning()
    {
        var s = new LayoutSample();
        s.B.gameObject.AddComponent<OddElement>();
        // The destruction lands at the end of the first frame below, so a second frame is stepped
        // before counting, to keep that change out of the numbers.
        EngineObject.Destroy(s.BText);
        s.Step();
        s.Step();
        int passes = s.World.UI.LayoutPasses;
        s.Step();
        s.Step();
        Assert.Equal(passes + 4, s.World.UI.LayoutPasses); // the frame's input pass and its late pass, each frame
    }
}

/// <summary>A layout element outside the engine's own kinds: its sizes cannot be watched.</summary>
public sealed class OddElement : UIBehaviour, ILayoutElement
{
    /// <summary>
    /// Constant values: the layout keeps running because of the element's type, not because its
    /// sizes really change.
    /// </summary>
    public float preferredWidth => 42;
    public float preferredHeight => 10;
}

static class LayoutSampleSteps
{
    /// <summary>
    /// Advances the sample by one frame of a sixtieth of a second.
    /// </summary>
    public static void Step(this LayoutSample s) => s.World.Step(1 / 60f);
}
