/*
 * Checks how windows open, animate, close and reopen, using small templates written to a temporary
 * folder. Kit writes the templates, starts a FrameKit on that folder and builds the canvas; the
 * tests then open and close windows by template path through UIViewMgr and step time to sample the
 * animations. ProbeWindow stands in the templates as the window component and counts its hooks.
 * The show style decides both the animation and what closing does, so expectations differ from one
 * template to the next.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.Frame;

/// <summary>A standard window that counts its hooks.</summary>
public class ProbeWindow : UIOpenWindowsBase
{
    public int Inits, InActives, References;
    public override void GetMemberReference() { base.GetMemberReference(); References++; }
    public override void OnInit() { base.OnInit(); Inits++; }
    public override void InActive() { base.InActive(); InActives++; }
}

public class WindowTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the inserted
    /// values. The extra text follows showStyle directly, so it must bring its own leading comma.
    /// The background starts with alpha 0, which the fade tests rely on.
    /// </summary>
    static string Window(string component, string style, string extra = "") => $$"""
        {"objects": [
          {"name": "Win", "rect": {"m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [40, 40]},
           "components": [{"type": "{{component}}", "showStyle": "{{style}}"{{extra}} }]},
          {"parent": "Win", "name": "Background", "rect": {"m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0]},
           "components": [{"type": "Image", "color": [0, 0, 0, 0]}]},
          {"parent": "Win", "name": "ScaleContent", "rect": {"m_SizeDelta": [400, 300]} },
          {"parent": "Win/ScaleContent", "name": "CloseBut", "rect": {"m_SizeDelta": [80, 80]},
           "components": [{"type": "Image"}, {"type": "Button"}]}
        ]}
        """;

    static FrameKit Kit(out Transform canvas)
    {
        string root = FrameKit.NewTemp("ui");
        void Put(string rel, string text)
        {
            Directory.CreateDirectory(Path.Combine(root, Path.GetDirectoryName(rel)!));
            File.WriteAllText(Path.Combine(root, rel), text);
        }
        Put("W/Std.template", Window("ProbeWindow", "CenterToBig", ", \"WindowName\": \"W/Std\""));
        Put("W/Top.template", Window("ProbeWindow", "FromTop"));
        Put("W/Left.template", Window("ProbeWindow", "FromLeft"));
        Put("W/Plain.template", Window("UIWindowBase", "Normal"));
        // A template that loads but holds no window component, to tell that failure from a missing
        // template.
        Put("W/NoWindow.template", """{"objects": [{"name": "X", "components": [{"type": "CanvasGroup"}]}]}""");
        var kit = new FrameKit(root);
        var go = new GameObject("GameStartCanvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        // Existing children make the front-order checks meaningful: a new window must come after
        // these to have the index childCount - 1.
        for (int i = 0; i < 3; i++) new GameObject("Sibling" + i).AddComponent<RectTransform>().SetParent(go.transform, false);
        canvas = go.transform;
        return kit;
    }

    static float BgAlpha(GameObject w) => w.GetComponent<ProbeWindow>().BackgroundImg.color.a;
    static float ContentScale(GameObject w) => w.transform.Find("ScaleContent").localScale.X;

    /// <summary>
    /// Opening grows the content within 0.25 seconds, while the background takes up to 1.05 seconds
    /// to reach alpha 0.8. Closing runs for the same times in reverse, so the window must stay
    /// active after the content has shrunk, until the background has faded. It is hidden, not
    /// destroyed, and still counts as open in the manager.
    /// </summary>
    [Fact]
    public void StandardWindow_GrowsAndDims_ThenShrinksAndHides_StayingRegistered()
    {
        var kit = Kit(out var canvas);
        var mgr = UIViewMgr.Instance;
        var w = mgr.OpenWindow("W/Std", canvas, true);
        Assert.NotNull(w);
        Assert.Equal(0f, ContentScale(w));
        kit.StepSeconds(0.1f);
        Assert.InRange(ContentScale(w), 0.5f, 0.95f);  // eased, half way through
        kit.StepSeconds(0.15f);
        Assert.Equal(1f, ContentScale(w), 4);
        Assert.InRange(BgAlpha(w), 0.05f, 0.79f);
        kit.StepSeconds(0.8f);
        Assert.Equal(0.8f, BgAlpha(w), 3);
        Assert.True(w.GetComponent<ProbeWindow>().EffectHaveSet);

        mgr.CloseWindow("W/Std");
        kit.StepSeconds(0.25f);
        Assert.Equal(0f, ContentScale(w), 4);
        Assert.True(w.activeSelf);
        kit.StepSeconds(0.8f);
        var probe = w.GetComponent<ProbeWindow>();
        Assert.False(w.activeSelf);
        Assert.Equal(1, probe.InActives);
        Assert.Equal(0f, BgAlpha(w), 3);
        Assert.Equal(1, mgr.OpenWindowCount);
        Assert.True(mgr.IsRegistered("W/Std"));
    }

    [Fact]
    public void Reopening_ReusesTheInstance_AndBringsItToTheFront()
    {
        var kit = Kit(out var canvas);
        var mgr = UIViewMgr.Instance;
        var w = mgr.OpenWindow("W/Std", canvas, true);
        var top = mgr.OpenWindow("W/Top", canvas, true);
        kit.StepSeconds(1.2f);
        Assert.Equal(canvas.childCount - 1, top.transform.GetSiblingIndex());
        mgr.CloseWindow("W/Std");
        kit.StepSeconds(1.2f);
        var again = mgr.OpenWindow("W/Std", canvas, true);
        kit.StepSeconds(1.2f);
        Assert.Same(w, again);
        var probe = w.GetComponent<ProbeWindow>();
        Assert.Equal((1, 1), (probe.Inits, probe.References));
        Assert.True(w.activeSelf);
        Assert.Equal(canvas.childCount - 1, w.transform.GetSiblingIndex());
        Assert.Equal(2, mgr.OpenWindowCount);
        // The layer starts at 50 and rises by one with each open, reopening included: Std, Top and
        // Std again give 53. Closing Std did not lower it, because its hidden instance stays
        // registered.
        Assert.Equal(53, LayerUIMgr.Instance.UIViewLayer);
    }

    [Fact]
    public void ReopeningWhileTheCloseFadeRuns_KeepsTheWindowOpen()
    {
        var kit = Kit(out var canvas);
        var mgr = UIViewMgr.Instance;
        var w = mgr.OpenWindow("W/Std", canvas, true);
        kit.StepSeconds(1.2f);
        mgr.CloseWindow("W/Std");
        // By now the content has shrunk but the background is still fading. Reopening must cancel
        // the pending hide, and the 1.5 seconds that follow run past the moment when it would have
        // happened.
        kit.StepSeconds(0.5f);
        mgr.OpenWindow("W/Std", canvas, true);
        kit.StepSeconds(1.5f);
        Assert.True(w.activeSelf);
        Assert.Equal(1f, ContentScale(w), 4);
        Assert.Equal(0.8f, BgAlpha(w), 3);
    }

    [Fact]
    public void FromTop_StartsAbove_AndMovesDownAtConstantSpeed_ThenBackWhenClosed()
    {
        var kit = Kit(out var canvas);
        var mgr = UIViewMgr.Instance;
        var w = mgr.OpenWindow("W/Top", canvas, true);
        Assert.Equal(new Vector3(0, 1000, 0), w.transform.localPosition);
        var ys = new List<float>();
        // The slide covers 1000 units in 12 equal frames, about 83.3 each: 916.7 after the first,
        // 500 after the sixth and 0 after the twelfth.
        for (int i = 0; i < 12; i++) { kit.Step(); ys.Add(w.transform.localPosition.Y); }
        Assert.Equal(1000f - 1000f / 12f, ys[0], 1);
        Assert.Equal(500f, ys[5], 1);
        Assert.Equal(0f, ys[11], 2);
        mgr.CloseWindow("W/Top");
        kit.StepSeconds(0.3f);
        Assert.False(w.activeSelf);
        // With this style closing deactivates the object without calling InActive, unlike
        // CenterToBig, where the hook runs once.
        Assert.Equal(0, w.GetComponent<ProbeWindow>().InActives);
        Assert.True(mgr.IsRegistered("W/Top"));
    }

    [Fact]
    public void FromLeftWindows_HaveNoAnimation()
    {
        var kit = Kit(out var canvas);
        var mgr = UIViewMgr.Instance;
        var w = mgr.OpenWindow("W/Left", canvas, true);
        mgr.CloseWindow("W/Left");
        kit.Step(30);
        Assert.True(w.activeSelf);
        Assert.Equal(Vector3.Zero, w.transform.localPosition);
    }

    /// <summary>
    /// Both paths must leave the manager's count at 0. Closing a name that was never opened must
    /// neither throw nor register it.
    /// </summary>
    [Theory]
    [InlineData("W/Missing")]
    [InlineData("W/NoWindow")]
    public void OpenWithoutAWindowTemplate_GivesNone_AndRegistersNothing(string path)
    {
        var kit = Kit(out var canvas);
        Assert.Null(UIViewMgr.Instance.OpenWindow(path, canvas, true));
        Assert.Equal(0, UIViewMgr.Instance.OpenWindowCount);
        UIViewMgr.Instance.CloseWindow("Never/Opened");
        kit.Step();
        Assert.Equal(0, UIViewMgr.Instance.OpenWindowCount);
    }

    [Fact]
    public void APlainWindowIsDiscardedWhenClosed_AndTheFrontOrderResets()
    {
        var kit = Kit(out var canvas);
        var mgr = UIViewMgr.Instance;
        var w = mgr.OpenWindow("W/Plain", canvas, true);
        Assert.Equal(51, LayerUIMgr.Instance.UIViewLayer);
        mgr.CloseWindow("W/Plain");
        Assert.Equal(0, mgr.OpenWindowCount);
        kit.Step();
        // Closing drops the registration at once, but the object goes only after a frame. The
        // variable still holds its reference, so this relies on GameObject's own == treating a
        // destroyed object as null; Assert.Null would look at the reference instead.
        Assert.True(w == null);
        Assert.Equal(50, LayerUIMgr.Instance.UIViewLayer);
    }

    [Fact]
    public void CloseButton_AsksToCloseTheWindowByName()
    {
        var kit = Kit(out var canvas);
        var got = new List<object>();
        OnActionHandler h = p => got.Add(p);
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, h);
        try
        {
            var w = UIViewMgr.Instance.OpenWindow("W/Std", canvas, true);
            // Waits until the content has its full size, since the button is a child of
            // ScaleContent and has no area to tap at scale 0.
            kit.StepSeconds(1.2f);
            var button = w.GetComponent<ProbeWindow>().CloseButton;
            kit.Tap(kit.ScreenCentre(button.rectTransform));
            Assert.Equal(new object[] { "W/Std" }, got);
        }
        finally
        {
            EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, h);
        }
    }

    [Fact]
    public void UIAnimationCurve_IsTheStraightLine()
    {
        var c = GlobalInit.Instance.UIAnimationCurve;
        foreach (float t in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.8f, 1f }) Assert.Equal(t, c.Evaluate(t), 4);
    }
}
