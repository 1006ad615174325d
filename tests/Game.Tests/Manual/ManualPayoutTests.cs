using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.Manual;

/// <summary>A new prop pressed in the prop list: marked seen and saved, and its payout window pays exactly once.</summary>
public class ManualPayoutTests
{
    const string Window = GameTags.UIPropExchangeWindow;

    static GameObject Part(string name) => GameFlow.InWindow(Window, "ScaleContent/" + name);

    /// <summary>The manual with prop 9 (value 400) new and prop 1 seen, on the prop tab.</summary>
    static ManualKit PropTab(bool rewardAtOnce, string owned = "9:2:new,1:1")
    {
        var k = new ManualKit(owned, r => r.CoinCount = 1000, rewardAtOnce);
        k.Tab("PropBut");
        return k;
    }

    static void OpenPayout(ManualKit k, int prop = 9)
    {
        k.Press(k.PropEntry(prop).gameObject);
        k.Step(70); // the window has grown and its done button is back
    }

    [Theory]
    // Steps: done, close, esc (the desktop's Esc), video (watched to the end at once), bus (a close request from elsewhere).
    [InlineData("done", 400)]
    [InlineData("close", 400)]
    [InlineData("esc", 400)]
    [InlineData("bus", 400)]
    [InlineData("video", 1200)]
    [InlineData("video done", 1200)]  // the closing window takes no second payout
    [InlineData("done video", 400)]
    [InlineData("esc video", 400)]
    public void ANewPropPaysItsValueOrThreeTimesAfterAVideoNeverBoth(string steps, int paid)
    {
        using var k = PropTab(rewardAtOnce: true);
        var coins = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropGetCoin);
        OpenPayout(k);
        Assert.Equal("400", Part("CoinVal").GetComponent<Text>().text);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "done": k.Press(Part("DoneButton")); break;
                case "close": k.Press(Part("CloseBut")); break;
                case "esc": Assert.True(GameDesktop.Back(k.W)); k.Step(); break;
                case "bus": EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, Window); k.Step(); break;
                case "video": GameFlow.Window(Window).GetComponent<UIPropExchangeWindow>().GetCoinBut.onClick.Invoke(); k.Step(); break;
            }
        }
        k.Step(70);
        Assert.False(GameFlow.Window(Window).activeSelf, "the window closed");
        Assert.Equal(new object[] { paid }, coins);
        Assert.Equal(1000 + paid, k.Record.CoinCount);
        Assert.Equal(1000 + paid, k.Saved().CoinCount);
        Assert.Equal((1000 + paid).ToString(), k.Ctrl.TotalCoin.text);
        Assert.Equal(paid == 1200 ? 1 : 0, k.Records().Count(r => r.Key == "Illustrated_ad"));
    }

    [Theory]
    [InlineData("watch", 1200)]            // watched to the end
    [InlineData("skip done", 400)]         // closed early: no reward, the window stays for its done button
    [InlineData("esc done", 400)]          // Esc closes the video, not the window beneath it
    [InlineData("bus watch", 400)]         // the window closed under the video: the late reward pays nothing more
    public void WithARealVideoOnlyAVideoWatchedToTheEndTriplesAndStillOnlyOnce(string steps, int paid)
    {
        using var k = PropTab(rewardAtOnce: false);
        var coins = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropGetCoin);
        OpenPayout(k);
        GameFlow.Window(Window).GetComponent<UIPropExchangeWindow>().GetCoinBut.onClick.Invoke();
        k.Step();
        Assert.NotNull(AdMediation.Showing);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "watch": k.Step((int)(AdMediation.RewardSeconds * 60) + 5); AdMediation.Showing.OnCloseClicked(); k.Step(); break;
                case "skip": AdMediation.Showing.OnCloseClicked(); k.Step(); Assert.True(GameFlow.Window(Window).activeSelf); break;
                case "esc": Assert.True(GameDesktop.Back(k.W)); k.Step(); Assert.Null(AdMediation.Showing); Assert.True(GameFlow.Window(Window).activeSelf); break;
                case "bus": EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, Window); k.Step(); break;
                case "done": k.Step(70); k.Press(Part("DoneButton")); break;
            }
        }
        k.Step(70);
        Assert.Equal(new object[] { paid }, coins);
        Assert.Equal(1000 + paid, k.Saved().CoinCount);
    }

    [Fact]
    public void ANewPropOpensThePayoutOnceAndTheLastOneClearsTheBadgeAndTheFile()
    {
        using var k = PropTab(rewardAtOnce: true, owned: "9:2:new,4:1:new,1:1");
        var opens = k.F.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI);
        Assert.True(k.Ctrl.NewPropIcon.activeSelf);
        Assert.True(BaseOption.FindChild(k.PropEntry(9).gameObject, "NewIcon").activeSelf);

        OpenPayout(k, 9);
        Assert.Equal(new object[] { Window }, opens);
        Assert.False(BaseOption.FindChild(k.PropEntry(9).gameObject, "NewIcon").activeSelf);
        Assert.Equal(((2, 0), (1, 1)), (k.SavedProps()[9], k.SavedProps()[4]));
        Assert.True(k.Ctrl.NewPropIcon.activeSelf, "prop 4 is still new");
        k.Press(Part("DoneButton"));
        k.Step(70);

        k.Press(k.PropEntry(9).gameObject); // seen already: only the click
        k.Step(70);
        Assert.Single(opens);
        Assert.Equal(1400, k.Record.CoinCount);

        OpenPayout(k, 4);
        Assert.Equal("120", Part("CoinVal").GetComponent<Text>().text);
        Assert.False(k.Ctrl.NewPropIcon.activeSelf);
        Assert.All(k.SavedProps().Values, v => Assert.Equal(0, v.New));
        Assert.Equal((1, 0), k.SavedProps()[4]); // the count is the record's own
        k.Press(Part("CloseBut"));
        k.Step(70);
        Assert.Equal(1520, k.Saved().CoinCount);

        // Props seen in the manual stay seen after a restart, and the start screen has no badge.
        string data = k.F.DataDir;
        k.Dispose();
        using var again = new ManualKit(dataDir: data);
        Assert.False(again.Ctrl.NewPropIcon.activeSelf);
        Assert.Equal("1520", again.Ctrl.TotalCoin.text);
        again.F.DeleteData();
    }

    [Fact]
    public void AStaleRequestForAPropNoLongerNewOpensNothingAndPaysNothing()
    {
        using var k = PropTab(rewardAtOnce: true);
        var opens = k.F.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI);
        var seen = k.PropEntry(1).PropData;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropExchange, seen);
        Assert.Empty(opens);
        Assert.Equal(1000, k.Saved().CoinCount);
    }
}
