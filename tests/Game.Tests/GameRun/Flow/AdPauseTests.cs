using NitroLane.Engine;
using Vorlik;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>While an ad overlay shows, the run stands still as a phone's game does under a full-screen ad.</summary>
public class AdPauseTests
{
    static UIFailWindow OpenFail(RunKit k)
    {
        k.Held = true;
        k.Seconds(2f);
        k.Bomb();
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true, 3 * 60, "the fail window");
        return RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
    }

    [Fact]
    public void ReviveVideo_HoldsTheOfferAndItsTimers_SoAVideoWatchedToTheEndRevivesTheRun()
    {
        using var k = new RunKit(rewardAtOnce: false, sound: true);
        var fail = OpenFail(k);
        var revived = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.Revive);
        var settled = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail);
        k.Seconds(0.3f);
        k.Press(fail.VideoBut);
        var ad = AdMediation.Showing;
        Assert.NotNull(ad);
        Assert.True(k.W.Pause.IsPaused);
        string count = fail.WaitTimeCount.text;
        float clock = k.W.Clock.Time;
        var music = AudioBackgroundMgr.Instance.Source;
        float track = music.time;
        // Longer than the whole offer: today the offer would end under the ad.
        k.Seconds(AdMediation.RewardSeconds + 3f);
        Assert.True(fail.IsCounting, "the revive offer ran out under the ad");
        Assert.Equal(count, fail.WaitTimeCount.text);
        Assert.False(fail.DoneBut.gameObject.activeSelf, "the decline button's timer ran under the ad");
        Assert.Equal(clock, k.W.Clock.Time);
        // The bomb ended the run's track, so nothing of the world may sound under the ad (a playing track is held
        // by the pause: see the run music tests).
        Assert.False(music.isPlaying, "the music sounds under the ad");
        Assert.Equal(track, music.time);
        Assert.True(ad.Elapsed >= AdMediation.RewardSeconds, "the overlay itself must run");

        k.Press(ad.CloseButton);
        Assert.False(k.W.Pause.IsPaused);
        Assert.False(music.isPaused);
        Assert.Single(revived);
        Assert.True(k.Mgr.IsRestartGame);
        Assert.False(k.Mgr.IsOver);
        k.Seconds(2f);
        Assert.Empty(settled);
    }

    [Fact]
    public void AnAdOverADrivingRun_HoldsTheCarTheClockAndTheRoad_ThenTheRunGoesOnFromThere()
    {
        using var k = new RunKit(rewardAtOnce: false);
        k.Held = true;
        k.Seconds(2f);
        var car = k.W.FindWithTag(GameTags.PlayerTag).transform;
        float z = car.position.Z, left = k.Hud.GetRemainTime(), speed = k.Mgr.PlayerCtrl.GetCurSpeed();
        AdMediation.ShowRewardedVideo();
        var ad = AdMediation.Showing;
        k.Seconds(3f);
        Assert.Equal(z, car.position.Z);
        Assert.Equal(left, k.Hud.GetRemainTime());
        Assert.Equal(speed, k.Mgr.PlayerCtrl.GetCurSpeed());
        k.Held = false;
        k.Press(ad.CloseButton);
        k.Held = true;
        k.Seconds(0.5f);
        Assert.True(car.position.Z > z);
        // Half a second of driving, not the three and a half that passed since the ad opened.
        Assert.InRange(left - k.Hud.GetRemainTime(), 0.3f, 0.7f);
    }
}
