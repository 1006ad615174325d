using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>A revived run belongs to the player: nothing settles it until it has ended again in its own window.</summary>
public class RunReviveTests
{
    static UIFailWindow OpenFail(RunKit k, float drive)
    {
        k.Held = true;
        k.Seconds(drive);
        k.Bomb();
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true && !UIViewMgr.Instance.IsClosing(
            RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>()), 4 * 60, "the fail window");
        return RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
    }

    static IEnumerable<Button> Buttons(UIFailWindow f) => new[] { f.VideoBut, f.AwardBut, f.DoneBut, f.InsertAdBut };

    [Fact]
    public void TheRewardTakesEveryButtonOffAtOnce_AndNoDelayedStepOfTheOfferBringsOneBack()
    {
        using var k = new RunKit();
        var fail = OpenFail(k, 1f);
        k.Seconds(0.3f);
        k.Press(fail.VideoBut);
        Assert.All(Buttons(fail), b => Assert.False(b.gameObject.activeSelf, b.name + " is still shown"));
        // The offer's decline button was due one second after the window's first frame.
        for (int i = 0; i < 90; i++)
        {
            k.Step();
            Assert.All(Buttons(fail), b => Assert.False(b.gameObject.activeInHierarchy, b.name + " came back"));
        }
    }

    [Fact]
    public void SettlementRequests_AreRefusedUntilTheRevivedRunEnds_ThenItSettlesOnce()
    {
        using var k = new RunKit(setup: r => r.CoinCount = 10);
        var fail = OpenFail(k, 1f);
        k.Press(fail.VideoBut);
        Assert.True(k.Mgr.IsRestartGame);
        Assert.False(k.Mgr.CanSettle);
        // What the hidden buttons would have sent, and a video reward that comes late.
        fail.InsertAdButClickMethod();
        fail.AwardButClickMethod();
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, 999);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, 999);
        k.Seconds(1f);
        Assert.Equal(10, k.Record.CoinCount);
        Assert.False(k.Mgr.Settled);
        Assert.True(k.F.IsLoaded("GameRun"));

        // The revived run drives on after its countdown, and a second revive video without a fail does nothing.
        k.StepUntil(() => k.Mgr.PlayerCtrl.IsLaunchCar, 5 * 60, "the relaunch");
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.Revive, null);
        float distance = k.Mgr.PlayerCtrl.GetPlayerMoveDistance();
        k.Seconds(2f);
        Assert.True(k.Mgr.PlayerCtrl.GetPlayerMoveDistance() > distance + 5f);

        // It ends in its own fail window, whose offer starts afresh; collecting there settles once.
        var again = OpenFail(k, 0.5f);
        Assert.Same(fail, again);
        Assert.True(fail.IsCounting);
        Assert.True(fail.VideoBut.gameObject.activeSelf && fail.VideoBut.interactable);
        Assert.False(fail.InsertAdBut.gameObject.activeSelf);
        k.Seconds(1.1f);
        Assert.True(fail.DoneBut.gameObject.activeSelf);
        k.Press(fail.DoneBut);
        k.Seconds(1.1f);
        int total = int.Parse(fail.TotalCoinText.text);
        k.Press(fail.InsertAdBut);
        fail.InsertAdButClickMethod();
        Assert.Equal(10 + total, k.Record.CoinCount);
        k.F.GoTo("GameStart");
        Assert.Equal(10 + total, k.SavedRecord().CoinCount);
        var log = Log.Captured ?? new List<string>();
        Assert.Single(log, l => l.Contains("run: settled"));
        // The two late requests on the bus, and the collect pressed again after the settlement.
        Assert.Equal(3, log.Count(l => l.Contains("run: settlement refused")));
    }
}
