/*
 * Presses Escape in a live headless game and checks which window or ad reacts and what happens to
 * the run's coins. Tests of a run start from a RunKit and reach the result or fail window through
 * WinRun or FailRun; the others boot a GameFlow to the start screen. Both kinds then go through
 * Esc, which drives GameDesktop.HandleKeys and the world's step. Waits are chosen against the
 * roughly one-second closing fade, so a test can look at a window during the fade or after it.
 */
using NitroLane.Engine;
using NitroLane.Tests.GameRun.Flow;
using Vorlik;

namespace NitroLane.Tests.Scenes;

/// <summary>Esc as the player presses it: the close button of what is in front, never a way to strand a run.</summary>
public class EscTests
{
    /// <summary>Esc pressed for one frame through the desktop keys, then released for one.</summary>
    static void Esc(World w)
    {
        // The key state goes in before HandleKeys runs, and the release gets its own frame, so two
        // calls in a row are two separate presses. One call costs two frames, which counts in the
        // tests that act during a fade.
        w.Input.SetKey(KeyCode.Escape, true);
        GameDesktop.HandleKeys(w);
        w.Step(GameFlow.Dt);
        w.Input.SetKey(KeyCode.Escape, false);
        GameDesktop.HandleKeys(w);
        w.Step(GameFlow.Dt);
    }

    static UIGameRunCompleteWindow WinRun(RunKit k)
    {
        k.Mgr.PlayerCtrl.CompleteTime = 1f;
        k.Held = true;
        // The lookup may give null until the window exists; null == true is false, so stepping
        // simply goes on until the window is there and active.
        k.StepUntil(() => RunKit.Window(GameTags.UICompleteWindow)?.activeInHierarchy == true, 25 * 60, "the result window");
        k.Held = false;
        return RunKit.Window(GameTags.UICompleteWindow).GetComponent<UIGameRunCompleteWindow>();
    }

    static UIFailWindow FailRun(RunKit k)
    {
        k.Held = true;
        k.Seconds(1f);
        k.Bomb();
        k.Held = false;
        // The bomb does not bring the window up in the same call, so up to 180 frames are allowed
        // for it.
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true, 3 * 60, "the fail window");
        return RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
    }

    [Theory]
    [InlineData("result")]
    [InlineData("fail")]
    public void Esc_LeavesARunWindowWithoutACloseButtonOpen_AndItsButtonsStillSettleTheRun(string which)
    {
        // Starting from zero coins makes the saved count at the end equal to the payout alone.
        using var k = new RunKit(setup: r => r.CoinCount = 0);
        var paid = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet);
        var failed = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail);
        UIOpenWindowsBase window = which == "result" ? WinRun(k) : FailRun(k);
        int mission = k.Record.CurrentMission;
        k.Seconds(1.5f);
        Esc(k.W);
        Esc(k.W);
        // Longer than a closing fade, so a close begun by either Esc would have hidden the window
        // by the asserts below.
        k.Seconds(1.2f);
        Assert.True(window.gameObject.activeInHierarchy, "Esc closed the window");
        Assert.False(UIViewMgr.Instance.IsClosing(window));
        Assert.Equal(1f, window.ScaleContent.transform.localScale.X, 3);
        Assert.Empty(paid);
        Assert.Empty(failed);
        Assert.Equal(mission, k.Record.CurrentMission);

        if (window is UIGameRunCompleteWindow result)
        {
            // Read from the screen before the press, so the event's payload is compared with what
            // the player was shown.
            int total = int.Parse(result.TotalCoinText.text);
            k.Press(result.DoneBut);
            Assert.Equal(new object[] { total }, paid.ToArray());
        }
        else
        {
            var fail = (UIFailWindow)window;
            k.Press(fail.DoneBut);
            k.Seconds(1.1f);
            // This window settles in two presses: DoneBut, then InsertAdBut a little over a second
            // later. The total is read between them, just before the press that reports it.
            int total = int.Parse(fail.TotalCoinText.text);
            k.Press(fail.InsertAdBut);
            Assert.Equal(new object[] { total }, failed.ToArray());
        }
        k.F.GoTo("GameStart");
        // One of the two lists is empty, so the sum is the single payout: paid [120] and failed []
        // need 120 in the save. The cast requires the payloads to be boxed ints.
        Assert.Equal(paid.Concat(failed).Cast<int>().Sum(), k.SavedRecord().CoinCount);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(5.3f, true)]
    public void EscUnderARewardedVideo_IsTheVideosCloseButton_AndLeavesTheWindowBeneath(float watched, bool revives)
    {
        using var k = new RunKit(rewardAtOnce: false);
        var fail = FailRun(k);
        var revived = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.Revive);
        k.Press(fail.VideoBut);
        Assert.NotNull(AdMediation.Showing);
        // Esc closes the video after 1 s as well as after 5.3 s; only the longer watch gives the
        // revive.
        k.Seconds(watched);
        Esc(k.W);
        Assert.Null(AdMediation.Showing);
        Assert.Equal(revives ? 1 : 0, revived.Count);
        if (!revives)
        {
            // Only the video went: the offer goes on, and a second Esc still leaves the window alone.
            Esc(k.W);
            k.Seconds(1.2f);
            Assert.True(fail.gameObject.activeInHierarchy);
            Assert.True(fail.IsCounting);
        }
    }

    [Fact]
    public void EscUnderAnInterstitial_WaitsForItsCloseButton()
    {
        using var f = new GameFlow();
        f.BootToStart();
        AdMediation.LoadInterstitial();
        AdMediation.ShowInterstitial();
        var ad = AdMediation.Showing;
        Assert.NotNull(ad);
        Esc(f.W);
        Assert.Same(ad, AdMediation.Showing);
        // The cast drops a part frame and the 5 extra frames make up for it: a 5 s ad would give
        // 300 + 5 = 305 frames.
        f.Step((int)(AdMediation.InterstitialSeconds * 60) + 5);
        Esc(f.W);
        Assert.Null(AdMediation.Showing);
        Assert.False(f.W.Pause.IsPaused);
    }

    [Fact]
    public void TwoQuickEscs_CloseTheFrontWindowThenTheOneBehind()
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/SignBut");
        // Sent over the bus because the open sign-in window covers the start screen's buttons and
        // would take a press on them.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UISettingWindow);
        f.Step(30);
        var sign = UIViewMgr.Instance.GetWindow(GameTags.UISignWindow);
        var setting = UIViewMgr.Instance.GetWindow(GameTags.UISettingWindow);
        Assert.Same(setting, GameDesktop.FrontWindow(f.W));
        Esc(f.W);
        Assert.True(UIViewMgr.Instance.IsClosing(setting));
        // A window that is closing no longer counts as the front one, though it is still visible.
        // That lets the second Esc, two frames later, reach the window behind.
        Assert.Same(sign, GameDesktop.FrontWindow(f.W));
        Esc(f.W);
        Assert.True(UIViewMgr.Instance.IsClosing(sign));
        f.Step(70);
        Assert.False(sign.gameObject.activeSelf);
        Assert.False(setting.gameObject.activeSelf);
    }

    [Fact]
    public void ATapRightAfterAWindowCloses_ReachesTheScreenBeneath()
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/SignBut");
        f.Step(70);
        Esc(f.W);
        // The window is still fading out, but the tap goes through it to the task button.
        var sign = UIViewMgr.Instance.GetWindow(GameTags.UISignWindow);
        Assert.True(sign.gameObject.activeSelf);
        f.Press("GameStartCanvas/TaskBut");
        var task = UIViewMgr.Instance.GetWindow(GameTags.UITaskWindow);
        Assert.NotNull(task);
        Assert.True(task.gameObject.activeSelf);
    }
}
