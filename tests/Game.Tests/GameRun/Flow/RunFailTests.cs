/*
 * Exercises what follows a bomb in a driven run: the run is over at once, the fail window opens
 * about two seconds later with a counted revive offer, and the offer ends in a revive, a collect
 * or a tripled award. Most tests start from OpenFail, which drives, sets off the bomb and hands
 * back the open window while its count is still running. From there they press the window's
 * buttons through the kit, and read the outcome from the live record, the saved record, the raised
 * events and the logged records.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>A bomb on an unprotected car: the fail window, the revive for a video, and the two ways to collect.</summary>
public class RunFailTests
{
    /// <summary>
    /// Drives for the given seconds, sets off a bomb and brackets the window's delay: absent 1.9 s
    /// after the hit, open at 2.1 s. Callers therefore continue about 0.1 to 0.2 s into the revive
    /// offer, with Held still true.
    /// </summary>
    static UIFailWindow OpenFail(RunKit k, float drive = 2f)
    {
        k.Held = true;
        k.Seconds(drive);
        k.Bomb();
        Assert.True(k.Mgr.IsOver);
        k.Seconds(1.9f);
        Assert.Null(RunKit.Window(GameTags.UIFailWindow));
        k.Seconds(0.2f);
        var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
        Assert.True(fail.gameObject.activeInHierarchy);
        return fail;
    }

    [Fact]
    public void Bomb_StopsTheClock_KeepsCoins_Saves_ThenTheFailWindowCountsDown()
    {
        using var k = new RunKit(setup: r => r.CoinCount = 5);
        k.Held = true;
        k.Seconds(1f);
        // The coin is taken before the bomb, so the 5 from the setup becomes 6 and the later
        // checks can tell a kept pickup from a lost one.
        RunKit.Touch(RunKit.Item(GameTags.BounceItemModelPath + "Coin", GameTags.BounceCoinTag));
        Assert.Equal(6, k.Record.CoinCount);
        Assert.Equal("6", k.Hud.CoinText.text);
        var fail = OpenFail(k, 0.5f);
        // Read with the window already open; the exact match a second later shows that the clock
        // stands still, not that it merely slows.
        float left = k.Hud.GetRemainTime();
        k.Seconds(1f);
        Assert.Equal(left, k.Hud.GetRemainTime());
        // No button has been pressed yet, so the pickup reached the saved record without any
        // settlement.
        Assert.Equal(6, k.SavedRecord().CoinCount);
        // Revive offer: the countdown and the revive button; the summary and the collect buttons wait.
        Assert.True(fail.IsCounting);
        Assert.True(fail.VideoBut.gameObject.activeSelf);
        Assert.False(fail.HeadObj.activeSelf);
        Assert.False(fail.AwardBut.gameObject.activeSelf);
        Assert.False(fail.InsertAdBut.gameObject.activeSelf);
        // A second bomb while over changes nothing.
        var second = RunKit.Item(GameTags.ObstacleModelPath + "Bomb", GameTags.BombTag);
        // A bomb that counts deactivates itself, as the invincible test shows; this one staying
        // active means the touch was ignored.
        RunKit.Touch(second);
        Assert.True(second.gameObject.activeSelf);
        // The count runs out: summary, award at once, collect a second later.
        k.StepUntil(() => !fail.IsCounting, 6 * 60, "the end of the revive offer");
        Assert.Equal("", fail.WaitTimeCount.text);
        Assert.False(fail.VideoBut.gameObject.activeSelf);
        Assert.False(fail.VideoBut.interactable);
        Assert.True(fail.HeadObj.activeSelf);
        Assert.True(fail.AwardBut.gameObject.activeSelf);
        Assert.False(fail.InsertAdBut.gameObject.activeSelf);
        k.Seconds(1.1f);
        Assert.True(fail.InsertAdBut.gameObject.activeSelf);
    }

    [Fact]
    public void BombWhileInvincible_Explodes_WithoutEndingTheRun()
    {
        using var k = new RunKit();
        k.Held = true;
        k.Seconds(1f);
        k.Mgr.PlayerCtrl.IsInvicible = true;
        var bomb = RunKit.Item(GameTags.ObstacleModelPath + "Bomb", GameTags.BombTag);
        RunKit.Touch(bomb);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.False(k.Mgr.IsOver);
        // Longer than the 2.1 s in which OpenFail sees the window appear, so a window merely
        // delayed would be caught here.
        k.Seconds(3f);
        Assert.Null(RunKit.Window(GameTags.UIFailWindow));
    }

    [Fact]
    public void DoneButton_EndsTheOfferAtOnce()
    {
        using var k = new RunKit();
        var fail = OpenFail(k);
        // The done button has its own delay within the offer; a press is tried once it is due.
        k.Seconds(1.1f);
        Assert.True(fail.DoneBut.gameObject.activeSelf);
        k.Press(fail.DoneBut);
        Assert.False(fail.IsCounting);
        Assert.Equal("", fail.WaitTimeCount.text);
        Assert.True(fail.HeadObj.activeSelf);
    }

    [Fact]
    public void Revive_AfterAVideo_ClosesTheWindow_CountsThree_Relaunches_AndASecondBombFailsAgain()
    {
        using var k = new RunKit();
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        var fail = OpenFail(k);
        float distance = k.Mgr.PlayerCtrl.GetPlayerMoveDistance();
        // The relaunch is judged against this count, so launches heard earlier in the run cannot
        // pass for it.
        int before = launched.Count;
        k.Press(fail.VideoBut);
        Assert.False(k.Mgr.IsOver);
        Assert.True(k.Mgr.IsRestartGame);
        k.Seconds(1.2f);
        Assert.False(fail.gameObject.activeInHierarchy);
        // The window is gone 1.2 s after the press, but the car must still wait for the countdown.
        Assert.Equal(before, launched.Count);
        k.StepUntil(() => launched.Count > before, 5 * 60, "the relaunch");
        Assert.True(k.Mgr.PlayerCtrl.IsLaunchCar);
        var records = k.Records();
        Assert.Contains(records, r => r.Key == "game_faild_ad");
        Assert.Contains(records, r => r.Key == "game_relife" && r.P == null);
        k.Seconds(1f);
        // The distance carries on past the value at the first bomb, so a revive does not restart
        // the run's measure.
        Assert.True(k.Mgr.PlayerCtrl.GetPlayerMoveDistance() > distance);

        // The same window comes back for the second bomb, counting again.
        k.Bomb();
        // The same delay as in OpenFail, written out here because the window must be the instance
        // already held.
        k.Seconds(2.1f);
        Assert.Same(fail, RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>());
        Assert.True(fail.gameObject.activeInHierarchy);
        Assert.True(fail.IsCounting);
    }

    [Fact]
    public void Collect_PaysTheTotal_RaisesTheBest_RecordsTheFail_LeavesTheMission()
    {
        using var k = new RunKit(setup: r => { r.CoinCount = 20; r.CurrentMission = 4; r.BestRecord = 1; });
        // Three seconds of driving bring the distance above 1, the best record from the setup, so
        // that a raised best is visible.
        var fail = OpenFail(k, 3f);
        k.Seconds(1.1f);
        k.Press(fail.DoneBut);
        // Ending the offer shows the summary at once, but the collect button comes a second later.
        k.Seconds(1.1f);
        int total = int.Parse(fail.TotalCoinText.text);
        // The saved best is a whole number, so the fraction is cut off before comparing.
        int distance = (int)k.Mgr.PlayerCtrl.GetPlayerMoveDistance();
        Assert.True(total >= distance && distance > 1);
        k.Press(fail.InsertAdBut);
        Assert.Equal(20 + total, k.Record.CoinCount);
        var saved = k.SavedRecord();
        Assert.Equal(20 + total, saved.CoinCount);
        Assert.Equal(distance, saved.BestRecord);
        // A failed run pays and may raise the best, yet the mission number stays where it was.
        Assert.Equal(4, saved.CurrentMission);
        var records = k.Records();
        Assert.Equal("4", records.Single(r => r.Key == "game_faild").P["Mission"]);
        Assert.Contains(records, r => r.Key == "game_finish_ad");
        k.F.GoTo("GameStart");
    }

    [Fact]
    public void Award_PaysThreeTimesTheTotal_AsAWonSettlement()
    {
        using var k = new RunKit(setup: r => r.CoinCount = 0);
        var paid = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet);
        var fail = OpenFail(k);
        k.StepUntil(() => !fail.IsCounting, 6 * 60, "the end of the revive offer");
        int total = int.Parse(fail.TotalCoinText.text);
        k.Press(fail.AwardBut);
        // One event carries the tripled sum: a total of 100 pays 300. With no coins at the start,
        // the saved balance equals the payout.
        Assert.Equal(new object[] { total * 3 }, paid.ToArray());
        Assert.Equal(total * 3, k.SavedRecord().CoinCount);
        k.F.GoTo("GameStart");
    }
}
