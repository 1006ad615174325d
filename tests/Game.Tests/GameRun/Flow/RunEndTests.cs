using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The clock of a run and everything its end sets off: last seconds, final boost, finish, prop card, result and collect.</summary>
public class RunEndTests
{
    static VirtualCamera RigCamera(string name) =>
        BaseOption.FindChild<VirtualCamera>(GameObject.FindWithTag(CameraCtrl.CameraRigTag), name);

    [Fact]
    public void Clock_LastSeconds_FinalBoost_Finish_Result_Collect()
    {
        using var k = new RunKit(setup: r => { r.CurrentMission = 3; r.CoinCount = 100; r.BestRecord = 0; });
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        var finished = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        var noInvincible = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.NoInvicible);
        var player = k.Mgr.PlayerCtrl;
        player.CompleteTime = 7f;
        k.Held = true;

        // The clock runs from the launch and the HUD shows what is left, three decimals after "00:".
        k.Seconds(1f);
        float left = k.Hud.GetRemainTime();
        Assert.InRange(left, 5.5f, 6.9f);
        Assert.Matches(@"^00:\d+\.\d{3}$", k.Hud.RemainTimeText.text);
        Assert.False(k.Hud.CountTimeText.gameObject.activeSelf && k.Hud.CountTimeText.text == "5");

        // Below 5 s the last-seconds countdown starts, once.
        k.StepUntil(() => k.Hud.GetRemainTime() < 5f, what: "5 s left");
        k.Step();
        Assert.True(k.Mgr.LastFinishRoad);
        Assert.True(k.Hud.CountTimeText.gameObject.activeSelf);
        Assert.Equal("5", k.Hud.CountTimeText.text);

        // Time up: the final boost (invincible, blur, the boost timer of 10 s) and the speed-up banner.
        k.StepUntil(() => player.HaveTimeOver, what: "time up");
        k.Step(2);
        Assert.True(player.IsInvicible);
        Assert.True(Camera.main.GetComponent<MotionBlur>().enabled);
        Assert.True(k.Hud.NitrogenIconView.gameObject.activeSelf);
        Assert.Equal(10f, k.Hud.NitrogenIconView.MaxTime);
        k.StepUntil(() => k.Hud.SpeedUpTip.gameObject.activeSelf, 120, "the speed-up banner");
        Assert.Equal("", k.Hud.CountTimeText.text);
        Assert.Equal(0f, k.Hud.GetRemainTime());
        Assert.Equal("00:0.000", k.Hud.RemainTimeText.text);

        // The boost timer runs out: blur off, invincibility off; the car's boost end wins the run.
        k.StepUntil(() => noInvincible.Count > 0, 11 * 60, "the end of the boost");
        Assert.False(player.IsInvicible);
        Assert.False(Camera.main.GetComponent<MotionBlur>().enabled);
        k.StepUntil(() => finished.Count > 0, 120, "the run won");
        float distance = player.GetPlayerMoveDistance();
        Assert.True(distance > 0);
        k.Held = false;

        // 0.3 s: the finish camera; a second later the close-up.
        k.Seconds(0.4f);
        Assert.True(RigCamera(CameraCtrl.FinishCameraName).gameObject.activeSelf);
        Assert.False(RigCamera(CameraCtrl.RunCameraName).gameObject.activeSelf);
        Assert.False(RigCamera(CameraCtrl.CloseUpCameraName).gameObject.activeSelf);
        k.Seconds(1.05f);
        Assert.True(RigCamera(CameraCtrl.CloseUpCameraName).gameObject.activeSelf);
        Assert.False(RigCamera(CameraCtrl.FinishCameraName).gameObject.activeSelf);

        // 4 s: the prop card on the effect canvas; 7.3 s: the result window, the mission advanced and saved.
        k.Seconds(2.7f);
        var card = GameObject.Find(GameTags.GameRunEffectCanvas).GetComponentInChildren<UIBouncePropWindow>();
        Assert.NotNull(card);
        Assert.False(string.IsNullOrEmpty(card.PropName.text));
        Assert.Null(RunKit.Window(GameTags.UICompleteWindow));
        k.Seconds(3.4f);
        var result = RunKit.Window(GameTags.UICompleteWindow).GetComponent<UIGameRunCompleteWindow>();
        Assert.True(result.gameObject.activeInHierarchy);
        Assert.Equal(4, k.Record.CurrentMission);
        Assert.Equal((int)distance, k.Record.BestRecord);
        var saved = k.SavedRecord();
        Assert.Equal(4, saved.CurrentMission);
        Assert.Equal((int)distance, saved.BestRecord);
        Assert.Contains(UserPeresistData.Instance.GetPropData(), p => p.PropName == result.GiftName.text);
        Assert.Equal($"{(int)distance}KM", result.DistanceVal.text);

        // Collect: shown after 0.8 s; pays the total once, saves, records, back to the start scene.
        Assert.False(result.DoneBut.gameObject.activeSelf);
        k.Seconds(0.9f);
        int total = int.Parse(result.TotalCoinText.text);
        int coins = k.Record.CoinCount;
        k.Press(result.DoneBut);
        k.Press(result.DoneBut.gameObject.activeInHierarchy ? result.DoneBut.gameObject : result.gameObject);
        Assert.Equal(coins + total, k.Record.CoinCount);
        Assert.Equal(coins + total, k.SavedRecord().CoinCount);
        var records = k.Records();
        Assert.Contains(records, r => r.Key == "game_start" && r.P["Mission"] == "3");
        Assert.Contains(records, r => r.Key == "game_finish_normal");
        Assert.Single(records, r => r.Key == "game_finish");
        Assert.Equal("4", records.Single(r => r.Key == "game_finish").P["Mission"]);
        k.F.GoTo("GameStart");
        Assert.Equal(coins + total, k.Record.CoinCount);
    }

    [Theory]
    [InlineData(1234, 20f, "1234KM", "20", "247", "1481")]
    [InlineData(250, 5f, "250KM", "5", "12", "262")]
    [InlineData(50, 5f, "50KM", "5", "2", "52")]
    [InlineData(70, 5f, "70KM", "5", "4", "74")]
    [InlineData(0, 20f, "0KM", "20", "0", "0")]
    [InlineData(1000, 12.5f, "1000KM", "12.5", "125", "1125")]
    public void Payout_RoundsHalvesToEven_BothWindowsAgree(int distance, float bonus, string km, string bonusText, string bonusCoins, string total)
    {
        using var k = new RunKit();
        var prop = LocalDataMgr.Instance.GetMissionProp(1);
        k.Hud.ShowResult(distance + 0.9f, bonus, prop);
        k.Hud.ShowFail(distance + 0.9f, bonus);
        k.Step();
        var result = k.Hud.ResultWindow;
        var fail = k.Hud.FailWindow;
        Assert.Equal(km, result.DistanceVal.text);
        Assert.Equal(bonusText, result.AddGoldVal.text);
        Assert.Equal(bonusCoins, result.AddGoldCoinVal.text);
        Assert.Equal(total, result.TotalCoinText.text);
        Assert.Equal(total, fail.TotalCoinText.text);
        Assert.Equal(bonusCoins, fail.GetAdjustCoin(bonus));
        Assert.Equal(bonusCoins, result.GetAdjustCoin(bonus));
    }

    [Fact]
    public void ResultVideo_PaysTheTotalTimesThree_AndSettlesOnce()
    {
        using var k = new RunKit(setup: r => r.CoinCount = 10);
        var paid = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet);
        k.Hud.ShowResult(250.4f, 5f, LocalDataMgr.Instance.GetMissionProp(1));
        k.Step(2);
        var result = k.Hud.ResultWindow;
        k.Press(result.VideoBut);
        // A second press that still gets through (the loading screen normally covers the window by then).
        result.DoneButClickMethod();
        Assert.Equal(new object[] { 786, 262 }, paid.ToArray());
        // Only the first settlement reaches the balance.
        Assert.Equal(10 + 786, k.Record.CoinCount);
        Assert.Contains(k.Records(), r => r.Key == "game_finish_ad");
        k.F.GoTo("GameStart");
    }
}
