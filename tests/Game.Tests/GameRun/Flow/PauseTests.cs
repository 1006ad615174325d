/*
 * Pauses a run by key, pad, lost focus or a direct RunPause call, and checks that the world holds
 * still and later continues from the same state. Input goes through Press, which feeds InputState
 * to GameDesktop.HandleKeys as the host would. The usual pattern is to record values, let seconds
 * pass under the pause, compare exactly, then resume and check progress. Other cases cover the
 * revive countdown, leaving a run for its payout, and moments when pausing must be refused.
 */
using NitroLane.Engine;
using Vorlik;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>Esc, the pad's Start or the window losing its focus pause a driven run: the world stands still until it resumes.</summary>
public class PauseTests
{
    /// <summary>One frame in which a key (or pad button) goes down, the desktop keys read as the host reads them.</summary>
    static void Press(RunKit k, Action<InputState, bool> set)
    {
        set(k.W.Input, true);
        // The keys are read while the input is still set; the release comes a frame later, with a
        // step of its own, so a following Press of the same key starts from the released state.
        GameDesktop.HandleKeys(k.W);
        k.Step();
        set(k.W.Input, false);
        k.Step();
    }

    static readonly Action<InputState, bool> Esc = (i, on) => i.SetKey(KeyCode.Escape, on);
    static readonly Action<InputState, bool> Enter = (i, on) => i.SetKey(KeyCode.Return, on);
    /// <summary>
    /// The pad itself is set before its button, on the press as well as on the release.
    /// </summary>
    static readonly Action<InputState, bool> Start = (i, on) => { i.SetPad(true, default, 0, 0); i.SetPadButton(PadButton.Start, on); };
    /// <summary>
    /// The flag is inverted: "on" means the focus is lost, so the release half of Press gives it
    /// back.
    /// </summary>
    static readonly Action<InputState, bool> FocusLost = (i, on) => i.SetFocus(!on);

    /// <summary>
    /// Gives null when no pause window is found, so callers must allow for that.
    /// </summary>
    static UIPauseWindow PauseWindow() => RunKit.Window(GameTags.UIPauseWindow)?.GetComponent<UIPauseWindow>();

    // what pauses → what resumes
    [Theory]
    [InlineData("esc", "esc")]
    [InlineData("start", "start")]
    [InlineData("esc", "enter")]       // Enter presses the window's main button: resume
    [InlineData("focus", "resume")]
    public void APausedRun_StandsStill_ThenDrivesOnFromThere(string pause, string resume)
    {
        using var k = new RunKit();
        Log.Capture(true);
        k.Held = true;
        k.Seconds(2f);
        var car = k.W.FindWithTag(GameTags.PlayerTag).transform;
        Press(k, pause switch { "esc" => Esc, "start" => Start, _ => FocusLost });
        Assert.True(k.W.Pause.IsPaused);
        Assert.True(PauseWindow()?.gameObject.activeInHierarchy == true, "no pause window");
        // These are compared with exact equality after three seconds, since a held world may not
        // drift by even one frame.
        float z = car.position.Z, left = k.Hud.GetRemainTime(), clock = k.W.Clock.Time, moved = k.Mgr.PlayerCtrl.PlayerBeha.MoveTime;
        k.Seconds(3f);
        Assert.Equal(z, car.position.Z);
        Assert.Equal(left, k.Hud.GetRemainTime());
        Assert.Equal(clock, k.W.Clock.Time);
        Assert.Equal(moved, k.Mgr.PlayerCtrl.PlayerBeha.MoveTime);
        if (pause == "focus")
            Assert.Contains(Log.Captured, l => l.Contains("ad mediation: paused True"));

        switch (resume)
        {
            case "esc": Press(k, Esc); break;
            case "start": Press(k, Start); break;
            case "enter": Press(k, Enter); break;
            default: k.Press(PauseWindow().ResumeBut); break;
        }
        Assert.False(k.W.Pause.IsPaused);
        k.Seconds(0.5f);
        Assert.True(car.position.Z > z);
        // Half a second was driven since resuming. Had the three paused seconds counted as well,
        // the difference would be about 3.5.
        Assert.InRange(left - k.Hud.GetRemainTime(), 0.3f, 0.7f);
        k.Seconds(1f); // the window's closing fade
        Assert.False(PauseWindow()?.gameObject.activeInHierarchy == true, "the pause window stayed");
    }

    [Fact]
    public void FocusBack_TellsTheAdService_ButTheRunStaysPaused()
    {
        using var k = new RunKit();
        Log.Capture(true);
        k.Seconds(1f);
        Press(k, FocusLost);
        // Press has already set the focus back on its release half; the HandleKeys call that
        // follows is what lets the desktop code act on it.
        k.W.Input.SetFocus(true);
        GameDesktop.HandleKeys(k.W);
        k.Step();
        Assert.Contains(Log.Captured, l => l.Contains("ad mediation: paused False"));
        Assert.True(k.W.Pause.IsPaused);
    }

    [Fact]
    public void PausingDuringTheReviveCountdown_HoldsTheCountdown()
    {
        using var k = new RunKit();
        k.Held = true;
        k.Seconds(2f);
        k.Bomb();
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true, 3 * 60, "the fail window");
        var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
        k.Seconds(0.3f);
        k.Press(fail.VideoBut);
        // The fail window must be gone first, because a run cannot be paused while a window is up.
        k.StepUntil(() => GameDesktop.FrontWindow(k.W) == null, 120, "the fail window closing");
        Assert.True(k.Mgr.IsRestartGame);
        // Revived but not yet launched means the countdown is running, which is the state this
        // test needs to pause in.
        Assert.False(k.Mgr.PlayerCtrl.IsLaunchCar);
        string count = k.Hud.CountTimeText.text;
        Assert.True(RunPause.TryPause(k.W));
        k.Seconds(5f);
        Assert.False(k.Mgr.PlayerCtrl.IsLaunchCar, "the countdown ran out under the pause");
        Assert.Equal(count, k.Hud.CountTimeText.text);
        RunPause.Resume(k.W);
        // The relaunch after resuming shows that the countdown was held and not cancelled.
        k.StepUntil(() => k.Mgr.PlayerCtrl.IsLaunchCar, 6 * 60, "the relaunch after the countdown");
    }

    [Fact]
    public void LeavingTheRun_SettlesItAsTheFailWindowsCollect()
    {
        using var k = new RunKit(setup: r => { r.CoinUpLevel = 1; });
        k.Held = true;
        k.Seconds(3f);
        var settled = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail);
        int coinsBefore = k.Record.CoinCount;
        Assert.True(RunPause.TryPause(k.W));
        k.Seconds(0.5f);
        // Read under the pause, so the distance cannot change before the leave button is pressed.
        // The cast drops the fraction before the bonus is worked out.
        int distance = (int)k.Mgr.PlayerCtrl.GetPlayerMoveDistance();
        float bonus = k.Mgr.PlayerCtrl.GetMaxCoinUp();
        Assert.True(distance > 10, $"the car drove only {distance}");
        k.Press(PauseWindow().LeaveBut);
        // The bonus is a percentage of the distance, with halves rounded to the even number. With
        // a distance of 50 and a bonus of 5 it is 2.5, rounded to 2, so 52 coins are paid.
        int expected = distance + (int)Math.Round(distance / 100f * bonus, MidpointRounding.ToEven);
        // Comparing the whole list also proves that the run was settled exactly once.
        Assert.Equal(new object[] { expected }, settled);
        Assert.False(k.W.Pause.IsPaused);
        Assert.Equal(coinsBefore + expected, k.SavedRecord().CoinCount);
        k.F.GoTo("GameStart");
    }

    [Fact]
    public void NoPause_WhileAWindowIsUpOrTheRunIsOver()
    {
        using var k = new RunKit();
        k.Held = true;
        k.Seconds(2f);
        k.Bomb();
        // Asked straight after the bomb, before the fail window is awaited, so the refusal is
        // tested for the ended run first and for the open window afterwards.
        Assert.False(RunPause.CanPause(k.W), "a bombed run paused");
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true, 3 * 60, "the fail window");
        Press(k, Esc);
        Assert.False(k.W.Pause.IsPaused);
        Assert.Null(PauseWindow());
    }
}
