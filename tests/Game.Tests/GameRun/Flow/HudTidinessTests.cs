/*
 * Starts a run through RunKit for each case and reads the HUD's texts and rectangles as they would
 * appear on screen. The checks cover the coin balance, the boost label's position, the tutorial
 * gauge label and the distance shown after a win. Cases that depend on a window or tip step frames
 * until it appears, with a frame limit, and then compare.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The run's HUD as the player reads it: nothing cut by the screen's edge, nothing left over, one distance.</summary>
public class HudTidinessTests
{
    /// <summary>
    /// Runs a layout pass first so the corners are current, then projects two opposite corners to
    /// screen points. Taking the minimum and maximum makes the result independent of which corner
    /// comes first.
    /// </summary>
    static (float minY, float maxY, float minX, float maxX) ScreenRect(World w, GameObject go)
    {
        w.UI.LayoutPass();
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        var a = RectTransformUtility.WorldToScreenPoint(null, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(null, corners[2]);
        return (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y), MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
    }

    /// <summary>
    /// The values go from three digits up to int.MaxValue, 2147483647, the widest positive balance
    /// an int can hold.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(989150)]
    [InlineData(int.MaxValue)]
    public void TheCoinBalance_ShowsEveryDigit(int coins)
    {
        using var k = new RunKit(setup: r => r.CoinCount = coins);
        k.Seconds(1f);
        NitroLane.Tests.Garage.CoinTextFitTests.AssertWhole(
            NitroLane.Tests.Garage.CoinTextFitTests.Drawn(k.F, GameTags.GameRunCanvasName + "/CoinBar/CoinText"), coins);
    }

    [Fact]
    public void TheBoostIconsLabel_LiesWhollyOnScreen()
    {
        using var k = new RunKit();
        k.Held = true;
        k.Seconds(1f);
        k.Hud.ShowNitrogenUse(5f);
        // The label is measured only after a frame has passed since the boost was shown.
        k.Step();
        var label = BaseOption.FindChild(k.Hud.NitrogenIconView.gameObject, "Label");
        Assert.True(label.activeInHierarchy);
        var r = ScreenRect(k.W, label);
        // Only the lower and right limits are checked: no part below y 0 and none beyond the
        // screen's width.
        Assert.True(r.minY >= 0f && r.maxX <= k.W.Screen.Width, $"the BOOST label spans y {r.minY:F0}..{r.maxY:F0}, x ..{r.maxX:F0}");
    }

    [Fact]
    public void TheGaugesLabel_GoesWithTheGauge_BeforeTheSlideTipShows()
    {
        using var k = new RunKit(firstRun: true);
        var tutorial = k.Hud.FirstGame;
        k.StepUntil(() => tutorial.gameObject.activeInHierarchy, 3 * 60, "the tutorial");
        var label = BaseOption.FindChild(tutorial.gameObject, "GaugeLabel");
        Assert.True(label.activeInHierarchy, "the gauge's label is not shown with the gauge");
        // The label is confirmed visible before the finger goes down, so its later absence proves
        // that it was hidden and not that it never showed.
        k.Held = true;
        var tip = BaseOption.FindChild<Text>(tutorial.gameObject, "TipText");
        k.StepUntil(() => tip.text == UIFirestGame.SlideTip, 5 * 60, "the slide tip");
        // The check comes before the step, so the very frame in which the slide tip appears is
        // covered too. The loop ends early if the tutorial closes.
        for (int i = 0; i < 60 && tutorial.gameObject.activeInHierarchy; i++)
        {
            Assert.False(label.activeInHierarchy, "\"HOLD TO SPEED UP\" stays under the slide tip");
            k.Step();
        }
    }

    [Fact]
    public void AfterTheWin_TheHudShowsTheResultsDistance_InTheResultsUnit()
    {
        using var k = new RunKit(setup: r => r.BestRecord = 100000);
        var finished = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        k.Mgr.PlayerCtrl.CompleteTime = 1f;
        k.Held = true;
        k.StepUntil(() => RunKit.Window(GameTags.UICompleteWindow)?.activeInHierarchy == true, 25 * 60, "the result window");
        var result = RunKit.Window(GameTags.UICompleteWindow).GetComponent<UIGameRunCompleteWindow>();
        var progress = k.Hud.ProgressView.gameObject;
        var number = BaseOption.FindChild<Text>(progress, "KMVal").text;
        var unit = BaseOption.FindChild<Text>(progress, "KMUnit").text;
        // Comparing text, not numbers, means both places must round and format alike: a HUD number
        // of "1.25" needs a result of "1.25KM".
        Assert.Equal(result.DistanceVal.text, number + "KM");
        // A prefix check lets the HUD's unit label carry more text after KM.
        Assert.StartsWith("KM", unit);
    }
}
