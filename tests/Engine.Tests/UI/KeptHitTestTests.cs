/*
 * Checks that the event system may reuse its last hit test while nothing changes, and must drop it
 * as soon as something does. HitSample builds overlapping boxes under a fixed pointer and runs
 * frames of input followed by drawing. One test counts real hit tests over unchanged frames; the
 * other applies a named change and compares the event system's answer with a fresh raycast.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

/// <summary>Overlapping boxes under a pointer that stands still at the screen's centre, drawn every frame.</summary>
public sealed class HitSample
{
    public readonly UiFixture F = new();
    public readonly Vector2 Point = new(360, 640);
    public readonly Image Back, Front, Masked;
    public readonly CanvasGroup Group;
    public readonly Transform Plain;
    public readonly RectMask2D Mask;
    public readonly Canvas Over;
    public readonly Image OverBox;
    public readonly RectTransform Empty;

    public World World => F.World;
    /// <summary>
    /// What the event system decided in the last processed frame; reading it does not run a new
    /// test.
    /// </summary>
    public GameObject Hit => World.UI.EventSystem.pointerData.pointerCurrentRaycast.gameObject;

    public HitSample()
    {
        Back = UiFixture.Box("Back", F.Root, Vector2.Zero, new(300, 300));
        var g = UiFixture.Rect("Group", F.Root, new(0.5f), new(0.5f), Vector2.Zero, new(200, 200));
        Group = g.gameObject.AddComponent<CanvasGroup>();
        Plain = new GameObject("Plain").transform;
        Plain.SetParent(g, false);
        var m = UiFixture.Rect("Mask", Plain, new(0.5f), new(0.5f), Vector2.Zero, new(150, 150));
        Mask = m.gameObject.AddComponent<RectMask2D>();
        // Covers x 310 to 430, so it contains the pointer at 360 and is the expected first hit,
        // above Back.
        Front = UiFixture.Box("Front", m, new(30, 0), new(100, 100));
        Masked = UiFixture.Box("Masked", m, new(150, 0), new(100, 100)); // outside the mask
        // Has no graphic and cannot be hit until a change adds an image to it.
        Empty = UiFixture.Rect("Empty", F.Root, new(0.5f), new(0.5f), Vector2.Zero, new(40, 40));
        // Sorted below the main canvas, so OverBox is under the pointer but loses until its canvas
        // is raised.
        Over = F.NewCanvas("Over", -1);
        OverBox = UiFixture.Box("OverBox", Over.transform, Vector2.Zero, new(50, 50));
        Frame();
        // The counting test reads its baseline straight after construction, so the kept answer has
        // to be settled by now.
        Frame();
    }

    public void Frame()
    {
        F.Frame(Point, held: false);
        CanvasRenderer.DrawAll(World, new NullPainter());
    }
}

public class KeptHitTestTests
{
    /// <summary>
    /// Each change must take the hit away from Front. Examples: moving the plain ancestor to -150
    /// puts Front at x 160 to 280; shrinking Front to 20 leaves x 380 to 400. With the mask at +120
    /// and its child at -120, Front still covers 360 but the mask starts at 405 and cuts it off.
    /// </summary>
    static readonly Dictionary<string, Action<HitSample>> s_Changes = new()
    {
        ["raycast target off"] = h => h.Front.raycastTarget = false,
        ["group stops blocking"] = h => h.Group.blocksRaycasts = false,
        ["group on a plain object"] = h => h.Plain.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false,
        ["graphic disabled"] = h => h.Front.enabled = false,
        ["object deactivated"] = h => h.Front.gameObject.SetActive(false),
        ["moved"] = h => h.Front.rectTransform.anchoredPosition = new(200, 0),
        ["resized"] = h => h.Front.rectTransform.sizeDelta = new(20, 20),
        ["plain ancestor moved twice"] = h => { h.Plain.localPosition = new(10, 0, 0); h.Plain.localPosition = new(-150, 0, 0); },
        ["mask moved away"] = h => h.Mask.rectTransform.anchoredPosition = new(-150, 0),
        ["mask moved off the point, its child kept on it"] = h => { h.Mask.rectTransform.anchoredPosition = new(120, 0); h.Front.rectTransform.anchoredPosition = new(-120, 0); },
        ["sibling order"] = h => h.Group.transform.SetAsFirstSibling(),
        ["graphic added on top"] = h => h.Empty.gameObject.AddComponent<Image>(),
        ["canvas brought to the front"] = h => h.Over.sortingOrder = 5,
        ["screen resized"] = h => { h.World.Screen.Width = 2000; h.World.Screen.Height = 4000; },
    };

    /// <summary>
    /// Passes just the names; the test looks the action up by its key.
    /// </summary>
    public static IEnumerable<object[]> Changes => s_Changes.Keys.Select(k => new object[] { k });

    [Fact]
    public void AStillPointerOverAStillUiIsAnsweredFromTheKeptTest()
    {
        var h = new HitSample();
        var kept = h.World.UI.EventSystem.m_KeptHit;
        int tests = kept.Tests;
        for (int i = 0; i < 5; i++) h.Frame();
        // Five more frames over an unchanged scene must not add a single real hit test.
        Assert.Equal(tests, kept.Tests);
        Assert.Same(h.Front.gameObject, h.Hit);
        // a press and release on the still pointer still clicks
        int clicks = 0;
        var button = h.Front.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        // Lets the added button settle before the press.
        h.Frame();
        h.Frame();
        h.F.Frame(h.Point, held: true);
        h.F.Frame(h.Point, held: false);
        Assert.Equal(1, clicks);
        // Shows that kept answers were really used along the way.
        Assert.True(kept.Kept > 0);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChangeTheHitIsWhatAFreshTestFinds(string change)
    {
        var h = new HitSample();
        var before = h.Hit;
        Assert.Same(h.Front.gameObject, before);
        s_Changes[change](h);
        h.Frame();
        Assert.Same(h.World.UI.Raycast(h.Point), h.Hit);
        // Without this, a change that left Front on top would pass even with a stale answer.
        Assert.NotSame(before, h.Hit);
        h.Frame(); // kept again, and still the same answer
        Assert.Same(h.World.UI.Raycast(h.Point), h.Hit);
    }
}
