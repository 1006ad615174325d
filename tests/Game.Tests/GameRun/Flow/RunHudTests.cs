/*
 * Checks the HUD inside a run scene by calling its methods directly or by driving until the run
 * itself triggers them. The countdown tests watch the shared count text together with the
 * LaunchCar event, because the start countdown must end in one launch and a stopped last-seconds
 * countdown in none. The read-out tests compare exact strings, while the record, nitrogen and
 * tutorial tests follow state that changes as time passes. Durations are stepped as frames, 60 to
 * the second.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The HUD's countdowns, mission banner, read-outs and the first-run tutorial, in a run scene.</summary>
public class RunHudTests
{
    /// <summary>
    /// Samples the count text once per frame before stepping and keeps a value just when it differs
    /// from the previous one. The result is the order of texts, not how long each stood; limit caps
    /// the frames if the condition never comes true.
    /// </summary>
    static List<string> Texts(RunKit k, Func<bool> until, int limit)
    {
        var seen = new List<string>();
        for (int i = 0; i < limit && !until(); i++)
        {
            string t = k.Hud.CountTimeText.text;
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            k.Step();
        }
        return seen;
    }

    [Fact]
    public void StartCountdown_CountsASecondAStep_ThenGo_ThenLaunchesOnce()
    {
        using var k = new RunKit();
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        k.Seconds(1.2f);
        k.Hud.ShowTimeCount(3);
        int frames = 0;
        // The condition runs once per loop pass, so it doubles as the frame counter for the timing
        // check.
        var seen = Texts(k, () => { frames++; return launched.Count > 0; }, 600);
        // Blank samples are filtered out and a single blank appended, so the comparison rests on
        // the order 3, 2, 1, Go.
        Assert.Equal(new[] { "3", "2", "1", "Go", "" }, seen.Where(s => s != "").Append("").ToArray());
        // Three numbers and Go at one second each make 4 s; the range leaves a few frames of slack
        // on either side.
        Assert.InRange(frames / 60f, 3.9f, 4.3f);
        Assert.False(k.Hud.CountTimeText.gameObject.activeSelf);
        // Two more seconds give a repeated launch time to show up.
        k.Seconds(2f);
        Assert.Single(launched);
    }

    [Fact]
    public void ZeroCountdown_ShowsZero_AndLaunchesASecondLater()
    {
        using var k = new RunKit();
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        k.Seconds(1.2f);
        k.Hud.ShowTimeCount(0);
        Assert.Equal("0", k.Hud.CountTimeText.text);
        k.Seconds(0.9f);
        // Nothing at 0.9 s and one launch by 1.2 s place the launch a second after the zero.
        Assert.Empty(launched);
        k.Seconds(0.3f);
        Assert.Single(launched);
        Assert.Equal("", k.Hud.CountTimeText.text);
    }

    [Fact]
    public void LastSecondsCountdown_Stopped_ClearsText_NoBanner_NoLaunch_AndAPendingStopSurvivesOnlyForIt()
    {
        using var k = new RunKit();
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        k.Seconds(1.2f);
        k.Hud.ShowLastTimeCount(5);
        k.Seconds(2f);
        k.Hud.StopLastCount();
        k.Step(2);
        Assert.Equal("", k.Hud.CountTimeText.text);
        // Far beyond what was left of the five seconds, so a count that had merely gone blank
        // would still reveal its banner or a launch.
        k.Seconds(12f);
        Assert.Empty(launched);
        Assert.False(k.Hud.SpeedUpTip.gameObject.activeSelf);

        // A stop asked for while nothing counts waits: the start countdown clears it, the last-seconds one obeys it.
        k.Hud.StopLastCount();
        k.Hud.ShowLastTimeCount(5);
        k.Step(2);
        Assert.Equal("", k.Hud.CountTimeText.text);
        k.Hud.StopLastCount();
        k.Hud.ShowTimeCount(1);
        // Read before any frame is stepped: the start countdown drops the waiting stop during the
        // call itself, otherwise its own count would be cut off.
        Assert.False(k.Hud.StopLastCountPending);
        // One second for the 1 and one for Go, with a second to spare.
        k.Seconds(3f);
        Assert.Single(launched);
    }

    [Fact]
    public void MissionBanner_ReadsMissionN_ThenClearsAndHides()
    {
        using var k = new RunKit();
        k.Seconds(1.2f);
        // Switched on by hand, so the inactive state at the end must come from the banner and not
        // from an earlier step.
        k.Hud.CountTimeText.gameObject.SetActive(true);
        k.Hud.ShowMission(1, 12);
        Assert.Equal("Mission12", k.Hud.CountTimeText.text);
        k.Seconds(1.1f);
        Assert.Equal("", k.Hud.CountTimeText.text);
        Assert.False(k.Hud.CountTimeText.gameObject.activeSelf);
    }

    /// <summary>
    /// Up to 50 the read-out is a fifth of the speed: 49.9 gives 9.98 and 50 gives 10.00. Beyond
    /// that it climbs faster, as 67 shows 54.00 and not 13.40. Negative speeds read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(49.9f, "9.98")]
    [InlineData(50f, "10.00")]
    [InlineData(67f, "54.00")]
    [InlineData(-10f, "0.00")]
    public void SpeedReadout(float speed, string shown)
    {
        using var k = new RunKit();
        k.Hud.SetSpeed(speed, false);
        Assert.Equal(shown, k.Hud.SpeedText.text);
    }

    /// <summary>
    /// The part before the colon stays 00 even past a minute, so 75 s reads 00:75.000, and seconds
    /// below ten get no leading zero. A negative time becomes zero in the text and in the kept
    /// value.
    /// </summary>
    [Theory]
    [InlineData(29.87f, "00:29.870", 29.87f)]
    [InlineData(5f, "00:5.000", 5f)]
    [InlineData(75f, "00:75.000", 75f)]
    [InlineData(-1f, "00:0.000", 0f)]
    public void RemainingTimeReadout(float seconds, string shown, float kept)
    {
        using var k = new RunKit();
        k.Hud.SetRemainderTime(seconds);
        Assert.Equal(shown, k.Hud.RemainTimeText.text);
        Assert.Equal(kept, k.Hud.GetRemainTime());
    }

    [Fact]
    public void RecordBar_TurnsOrangeOnceTheRecordIsReached_WithoutARecordStaysHidden()
    {
        // Each kit is disposed at the end of its block, before the next one builds its run with
        // another record.
        using (var k = new RunKit(setup: r => r.BestRecord = 0))
        {
            Assert.False(k.Hud.ProgressView.gameObject.activeSelf);
            Assert.False(k.Mgr.ShowRecord);
        }
        using (var k = new RunKit(setup: r => r.BestRecord = 40))
        {
            var view = k.Hud.ProgressView;
            Assert.True(view.gameObject.activeSelf);
            Assert.Equal(40f, view.MaxDistance);
            k.Held = true;
            k.StepUntil(() => view.ProgressFinish, 1200, "the record reached");
            Assert.Equal(1f, view.RecorderSlider.value);
            var km = BaseOption.FindChild<Text>(view.gameObject, "KMVal");
            Assert.Equal(new Color(1f, 102f / 255f, 0f, 1f), km.color);
            Assert.True(BaseOption.FindChild(view.gameObject, "Effect").activeSelf);
            // The label shows whole units, so the distance is truncated before comparing.
            Assert.Equal(((int)k.Mgr.PlayerCtrl.GetPlayerMoveDistance()).ToString(), km.text);
        }
    }

    [Fact]
    public void TwoNitrogenPickups_SecondRestartsTheTimer_NoInvincibleOnceAtItsEnd()
    {
        using var k = new RunKit();
        var over = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.NoInvicible);
        k.Held = true;
        k.Seconds(1f);
        RunKit.Touch(RunKit.Item(GameTags.BounceItemModelPath + "Nitrogen", GameTags.BounceNitrogenTag));
        Assert.True(k.Mgr.PlayerCtrl.IsInvicible);
        Assert.True(Camera.main.GetComponent<MotionBlur>().enabled);
        // Taken from the icon, so the waits below scale with the configured boost time.
        float length = k.Hud.NitrogenIconView.MaxTime;
        k.Seconds(length * 0.5f);
        // A second bottle while invincible stays on the road; a boost started by the HUD restarts the timer.
        var bottle = RunKit.Item(GameTags.BounceItemModelPath + "Nitrogen", GameTags.BounceNitrogenTag);
        RunKit.Touch(bottle);
        Assert.True(bottle.gameObject.activeSelf);
        k.Hud.ShowNitrogenUse(length);
        // Now 1.25 lengths after the pickup: the first timer would have ended at 1.0, the
        // restarted one ends at 1.5. For a length of 10 s that means a restart at 5, this check at
        // 12.5 and the end at 15.
        k.Seconds(length * 0.75f);
        Assert.Empty(over);
        k.Seconds(length * 0.3f);
        // A single event also shows that the replaced timer did not report its own end.
        Assert.Single(over);
        Assert.False(k.Mgr.PlayerCtrl.IsInvicible);
        Assert.False(Camera.main.GetComponent<MotionBlur>().enabled);
    }

    [Fact]
    public void FirstRun_WaitsForTheTutorial_TapFillsTheGauge_LaunchesThenStoresTheFlag()
    {
        using var k = new RunKit(firstRun: true);
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        Assert.Equal(0, PlayerPrefs.GetInt(GameTags.FirstPlayGameTag, 0));
        Assert.False(k.Hud.FirstGame.gameObject.activeSelf);
        k.Seconds(1.1f);
        Assert.True(k.Hud.FirstGame.gameObject.activeSelf);
        k.Seconds(1f);
        // With no input held, the tutorial stays open and the car does not start by itself.
        Assert.Empty(launched);
        Assert.False(k.Mgr.PlayerCtrl.IsLaunchCar);

        k.Held = true;
        int frames = k.StepUntil(() => launched.Count > 0, 120, "the launch");
        // The launch comes after a continued hold of roughly 0.6 s, not on first contact.
        Assert.InRange(frames / 60f, 0.55f, 0.7f);
        Assert.True(k.Mgr.PlayerCtrl.IsLaunchCar);
        k.StepUntil(() => BaseOption.FindChild<Text>(k.Hud.FirstGame.gameObject, "TipText").text == UIFirestGame.SlideTip, 120, "the tip");
        // The flag is still unset after the launch, while the slide tip shows; it must be stored
        // by the time the tutorial closes.
        Assert.Equal(0, PlayerPrefs.GetInt(GameTags.FirstPlayGameTag, 0));
        k.StepUntil(() => !k.Hud.FirstGame.gameObject.activeSelf, 300, "the end of the tutorial");
        Assert.Equal(1, PlayerPrefs.GetInt(GameTags.FirstPlayGameTag, 0));
    }
}
