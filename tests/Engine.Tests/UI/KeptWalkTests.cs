/*
 * Checks that drawing from a canvas's kept walk gives exactly what walking the whole hierarchy
 * gives. DescribingPainter turns each draw into text, so two walks compare as strings. DrawSample
 * adds masks, groups and extra graphics to the layout sample, and the tests change it, step the
 * world and compare both logs again. Stepping before drawing matters, since it brings the layout
 * up to date for both walks. A last test counts rebuilds, separating structural changes from those
 * that are merely read at draw time.
 */
using System.Globalization;
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

/// <summary>Writes every call and every field of it, so two walks can be compared draw for draw.</summary>
public sealed class DescribingPainter : ICanvasPainter
{
    /// <summary>
    /// Grows for the painter's whole life, so each comparison starts with a new painter.
    /// </summary>
    public readonly System.Text.StringBuilder Log = new();

    /// <summary>
    /// Falls back from sprite name to texture name to "quad", so a draw without a sprite still
    /// leaves a comparable line.
    /// </summary>
    public void DrawSprite(in SpriteDraw d) => Log.Append(CultureInfo.InvariantCulture,
        $"sprite {d.Sprite?.name ?? d.Texture?.name ?? "quad"} {d.BottomLeft}{d.TopLeft}{d.TopRight}{d.BottomRight} uv{d.Uv.x},{d.Uv.y},{d.Uv.width},{d.Uv.height} {C(d.Color)} {d.Type} {d.Border} {d.FillCenter} {d.FillMethod} {d.FillOrigin} {d.FillAmount} {d.FillClockwise}\n");

    public void DrawText(in TextDraw d) => Log.Append(CultureInfo.InvariantCulture,
        $"text '{d.Text}' {d.Position} {d.FontSize} {d.Width} {C(d.Color)} {d.Bold} {d.Italic} {d.RotationDegrees} {d.Box.x},{d.Box.y},{d.Box.width},{d.Box.height} {d.Alignment}\n");

    /// <summary>
    /// Spells out the four channels, so a difference in alpha alone shows up in the log.
    /// </summary>
    static string C(Color c) => FormattableString.Invariant($"{c.r},{c.g},{c.b},{c.a}");

    public void PushClip(Rect r) => Log.Append(CultureInfo.InvariantCulture, $"push {r.x},{r.y},{r.width},{r.height}\n");
    public void PopClip() => Log.Append("pop\n");

    /// <summary>
    /// Draws through the walk stored on the canvas, building it if needed; this is the side under
    /// test.
    /// </summary>
    public static string Kept(World w) { var p = new DescribingPainter(); CanvasRenderer.DrawAll(w, p); return p.Log.ToString(); }
    /// <summary>
    /// The reference side: it visits the hierarchy afresh, so stale kept data cannot affect it.
    /// </summary>
    public static string Walked(World w) { var p = new DescribingPainter(); CanvasRenderer.DrawAllWalkingTheHierarchy(w, p); return p.Log.ToString(); }
}

/// <summary>The layout sample with what only the draw walk reads: masks, canvas groups (one on a plain object), more graphics.</summary>
public sealed class DrawSample
{
    public readonly LayoutSample S = new();
    public readonly Mask Mask;
    public readonly RectMask2D RectMask;
    public readonly CanvasGroup Group, PlainGroup;
    public readonly Transform PlainNode;
    public readonly Image Masked, Faded, UnderPlain, Bare;
    public readonly RectTransform Empty;

    public World World => S.World;

    public DrawSample()
    {
        var root = S.F.Root;
        var m = UiFixture.Box("Mask", root, new(-150, 300), new(100, 100));
        Mask = m.gameObject.AddComponent<Mask>();
        // Reaches from -10 to 90 around the mask's centre while the mask ends at 50, so its right
        // part is clipped.
        Masked = UiFixture.Box("Masked", m.transform, new(40, 0), new(100, 50));
        Masked.sprite = S.Wide;
        var rm = UiFixture.Rect("Clip", root, new(0.5f), new(0.5f), new(150, 300), new(80, 80));
        RectMask = rm.gameObject.AddComponent<RectMask2D>();
        // Wider than its 80 unit clip by 20 on each side.
        var filled = UiFixture.Box("Filled", rm, Vector2.Zero, new(120, 40));
        filled.type = Image.Type.Filled;
        filled.fillMethod = Image.FillMethod.Horizontal;
        filled.fillAmount = 0.5f;
        var label = UiFixture.Rect("Label", rm, new(0.5f), new(0.5f), Vector2.Zero, new(60, 60)).gameObject.AddComponent<Text>();
        // Too wide for 60 units at this font size, so it wraps; a later test looks for the line
        // "two".
        label.text = "two words";

        var g = UiFixture.Box("Group", root, new(0, 450), new(200, 60));
        Group = g.gameObject.AddComponent<CanvasGroup>();
        Group.alpha = 0.5f;
        Faded = UiFixture.Box("Faded", g.transform, Vector2.Zero, new(20, 20));

        // A bare GameObject with no rectangle of its own, so the group on it has to be found
        // through an ancestor that is not a UI element.
        PlainNode = new GameObject("PlainNode").transform;
        PlainNode.SetParent(root, false);
        PlainGroup = PlainNode.gameObject.AddComponent<CanvasGroup>();
        PlainGroup.alpha = 0.8f;
        UnderPlain = UiFixture.Box("UnderPlain", PlainNode, new(0, -350), new(30, 30));

        // Sits on the sample's other canvas, so changes to that canvas's sorting or enabled state
        // alter the log.
        Bare = UiFixture.Box("Bare", S.Front.transform, new(10, 10), new(40, 40));
        // Draws nothing until a change gives it a graphic or a mask.
        Empty = UiFixture.Rect("Empty", root, new(0.5f), new(0.5f), new(0, 600), new(50, 50));
        S.Step();
    }
}

public class KeptWalkTests
{
    /// <summary>
    /// Each entry must alter the drawn output. Destroy is followed by EndFrame, so the removal is
    /// complete before the comparison. For "group ignores its parents", the group is first moved
    /// under a parent at 0.3, where its alpha would be 0.5 * 0.3 = 0.15; ignoring the parent
    /// restores 0.5.
    /// </summary>
    static readonly Dictionary<string, Action<DrawSample>> s_Changes = new()
    {
        ["object deactivated"] = d => d.S.B.gameObject.SetActive(false),
        ["subtree under a plain object deactivated"] = d => d.PlainNode.gameObject.SetActive(false),
        ["graphic disabled"] = d => d.Masked.enabled = false,
        ["mask disabled"] = d => d.Mask.enabled = false,
        ["mask graphic hidden"] = d => d.Mask.showMaskGraphic = false,
        ["rect mask disabled"] = d => d.RectMask.enabled = false,
        ["group faded out"] = d => d.Group.alpha = 0,
        ["group ignores its parents"] = d => { d.PlainGroup.alpha = 0.3f; d.Group.transform.SetParent(d.PlainNode, false); d.S.Step(); d.Group.ignoreParentGroups = true; },
        ["group disabled"] = d => d.Group.enabled = false,
        ["group on a plain object disabled"] = d => d.PlainGroup.enabled = false,
        ["group added to a plain object"] = d => { EngineObject.Destroy(d.PlainGroup); d.S.World.EndFrame(); d.S.Step(); d.PlainNode.gameObject.AddComponent<CanvasGroup>().alpha = 0.1f; },
        ["group destroyed on a plain object"] = d => { EngineObject.Destroy(d.PlainGroup); d.S.World.EndFrame(); },
        ["graphic added"] = d => d.Empty.gameObject.AddComponent<Image>(),
        ["graphic destroyed"] = d => { EngineObject.Destroy(d.Faded); d.S.World.EndFrame(); },
        ["object destroyed"] = d => { EngineObject.Destroy(d.Masked.gameObject); d.S.World.EndFrame(); },
        ["mask added"] = d => { d.Empty.gameObject.AddComponent<RectMask2D>(); UiFixture.Box("In", d.Empty, new(30, 0), new(60, 20)); },
        ["inactive child under an empty mask"] = d =>
        {
            d.Empty.gameObject.AddComponent<Mask>();
            // Puts the mask and its child in different frames, so the child's arrival has to be
            // noticed separately.
            d.S.Step();
            // Neither the mask's object nor this inactive child draws anything, so the logs can
            // differ just in the clip calls.
            UiFixture.Rect("Off", d.Empty, new(0.5f), new(0.5f), Vector2.Zero, new(5, 5)).gameObject.SetActive(false);
        },
        ["parent"] = d => d.Faded.transform.SetParent(d.S.F.Root, false),
        ["sibling order"] = d => d.Group.transform.SetAsFirstSibling(),
        ["child added"] = d => UiFixture.Box("Late", d.Group.transform, new(50, 0), new(10, 10)),
        ["text"] = d => d.S.BText.text = "other words",
        ["colour"] = d => d.Faded.color = Color.red,
        ["sprite"] = d => d.Faded.sprite = d.S.Wide,
        ["fill amount"] = d => d.RectMask.GetComponentInChildren<Image>()!.fillAmount = 0.9f,
        ["moved"] = d => d.Mask.rectTransform.anchoredPosition = new(-100, 250),
        ["sorting order"] = d => d.S.Front.sortingOrder = -5,
        ["canvas disabled"] = d => d.S.Front.enabled = false,
        ["screen size"] = d => d.World.Screen.Height = 1000,
    };

    public static IEnumerable<object[]> Changes => s_Changes.Keys.Select(k => new object[] { k });

    [Fact]
    public void TheKeptWalkDrawsWhatTheHierarchyWalkDraws()
    {
        var d = new DrawSample();
        string kept = DescribingPainter.Kept(d.World);
        Assert.Equal(DescribingPainter.Walked(d.World), kept);
        // These two checks make sure the sample really exercises clipping and wrapped text, so
        // equal logs mean something.
        Assert.Contains("push", kept);
        Assert.Contains("text 'two'", kept);
    }

    [Fact]
    public void TheBenchSampleUiIsDrawnAlikeAsItMoves()
    {
        var w = new World(seed: 1);
        w.Screen.Width = 720;
        w.Screen.Height = 1280;
        var canvas = NitroLane.Samples.SampleUi.Build();
        w.Step(1 / 60f);
        string still = DescribingPainter.Kept(w);
        Assert.Equal(DescribingPainter.Walked(w), still);
        // Scroll position, slider value and toggle state each change through the controls' own
        // properties, as a user's input would leave them.
        canvas.GetComponentInChildren<ScrollRect>()!.content.anchoredPosition = new Vector2(-200, 0);
        canvas.GetComponentInChildren<Slider>()!.value = 0.2f;
        canvas.GetComponentInChildren<Toggle>()!.isOn = false;
        w.Step(1 / 60f);
        string moved = DescribingPainter.Kept(w);
        Assert.Equal(DescribingPainter.Walked(w), moved);
        // Rules out a pass in which the controls never moved.
        Assert.NotEqual(still, moved);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChangeTheKeptWalkStillDrawsTheSame(string change)
    {
        var d = new DrawSample();
        string before = DescribingPainter.Kept(d.World);
        s_Changes[change](d);
        d.S.Step();
        string kept = DescribingPainter.Kept(d.World);
        Assert.Equal(DescribingPainter.Walked(d.World), kept);
        // A change with no visible effect would prove nothing, because an outdated walk would
        // match too.
        Assert.NotEqual(before, kept);
    }

    [Fact]
    public void TheWalkIsMadeAgainOnlyWhenTheStructureChanged()
    {
        var d = new DrawSample();
        // The walk is created by drawing, so this has to come before m_Walk is read.
        DescribingPainter.Kept(d.World);
        var walk = d.S.F.Canvas.m_Walk!;
        // Baseline taken after the first build; the comparisons below are relative to it.
        int builds = walk.Builds;
        for (int i = 0; i < 5; i++)
        {
            // Colour, group alpha (even zero), a graphic's enabled flag and position can all
            // change without a rebuild, so the walk has to read them while drawing.
            d.Faded.color = new Color(i / 5f, 0, 0, 1);
            d.Group.alpha = i / 5f;
            d.Masked.enabled = i % 2 == 0;
            d.Mask.rectTransform.anchoredPosition = new(i, i);
            d.S.Step();
            // Drawing inside the loop gives every iteration its chance to trigger a rebuild.
            DescribingPainter.Kept(d.World);
        }
        Assert.Equal(builds, walk.Builds);
        d.Faded.gameObject.SetActive(false);
        d.S.Step();
        DescribingPainter.Kept(d.World);
        // Deactivating an object changes which nodes are visited, and costs exactly one rebuild.
        Assert.Equal(builds + 1, walk.Builds);
    }
}
