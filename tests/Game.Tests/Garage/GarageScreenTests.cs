/*
 * Plays through the garage screen: the tip window with its reward video, the car list with the
 * turning stand, and the ways out to other scenes. A test builds its own GarageKit, presses real
 * buttons and lets game time pass with Seconds, since windows and videos need time to open, run
 * and close. The tip window tests start from Short and OpenTip, which get the window by pressing
 * an upgrade the player cannot pay. Listeners on the shared event manager check the order and
 * number of events, and saved data is read back from disk.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.Garage;

/// <summary>The garage screen as the player uses it: the tip window's video, the car list, the stand, Esc.</summary>
public class GarageScreenTests
{
    /// <summary>
    /// Ten coins are too few for the first Speed level, which is what makes OpenTip's press open
    /// the window instead of buying.
    /// </summary>
    static GarageKit Short() => new(r => r.CoinCount = 10);

    static UITipWindow OpenTip(GarageKit g)
    {
        g.PressPanel("Speed");
        // Kept short on purpose: the done button's one second counts from the opening, and callers
        // check that the button is still hidden.
        g.Seconds(0.1f);
        Assert.True(g.TipOpen);
        return GameFlow.Window(GameTags.UITipWindow).GetComponent<UITipWindow>();
    }

    [Fact]
    public void TipWindow_ShowsItsMessage_AndItsDoneButtonOnlyAfterASecond_WhichClosesIt()
    {
        using var g = Short();
        var tip = OpenTip(g);
        Assert.Equal(GameTags.TipLackGoldStr, tip.ContentText.text);
        Assert.False(tip.DoneButton.gameObject.activeInHierarchy);
        g.Seconds(1.2f);
        Assert.True(tip.DoneButton.gameObject.activeInHierarchy);
        Assert.Equal(1f, tip.DoneButton.transform.localScale.X);
        g.Press(tip.DoneButton.gameObject);
        g.Seconds(1.2f);
        Assert.False(g.TipOpen);
        // The window is switched off rather than destroyed, so the same object comes back on the
        // next opening and has to reset its button.
        Assert.False(tip.gameObject.activeSelf);
        Assert.Equal(10, g.Record.CoinCount);

        // Opened again, the done button waits its second once more.
        tip = OpenTip(g);
        g.Seconds(0.3f);
        // About 0.4 s after reopening the scale is back at 0, and after one more second it is 1
        // again. A timer or scale left over from the first opening would fail here.
        Assert.Equal(0f, tip.DoneButton.transform.localScale.X);
        g.Seconds(1f);
        Assert.Equal(1f, tip.DoneButton.transform.localScale.X);
    }

    [Theory]
    [InlineData(5.3f, true)]
    [InlineData(2f, false)]
    public void TipWindowVideo_WatchedToTheEnd_ClosesTheWindowBeforeThe1000CoinsArrive(float watch, bool rewarded)
    {
        using var g = Short();
        var tip = OpenTip(g);
        // Both handlers write into one list, so it shows the order of the events as well as their
        // number. The entry "closed:10" proves that the coins had not been added when the close
        // request went out.
        var order = new List<string>();
        // The close request sees the balance before the coins.
        OnActionHandler closed = p => { if ((string)p == GameTags.UITipWindow) order.Add("closed:" + UserPeresistData.Instance.GetUserResource().CoinCount); };
        OnActionHandler coins = _ => order.Add("coins");
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, closed);
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GetCoin, coins);
        try
        {
            g.Press(tip.GetCoinButton.gameObject);
            var ad = AdMediation.Showing;
            Assert.NotNull(ad);
            // Both cases press the same close button, and only the time watched differs: 5.3 s
            // counts as the whole video, 2 s does not.
            g.Seconds(watch);
            g.F.Press(ad.CloseButton.gameObject);
            g.Seconds(0.6f);
        }
        finally
        {
            // The event manager is a shared instance, so handlers left behind by a failing test
            // would still be called in later ones. Hence the removal in finally.
            EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, closed);
            EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GetCoin, coins);
        }
        if (rewarded)
        {
            Assert.Equal(new[] { "closed:10", "coins" }, order);
            Assert.False(g.TipOpen);
            // 10 coins from the start plus the reward of 1000.
            Assert.Equal(1010, g.Record.CoinCount);
            Assert.Equal(1010, g.Saved().CoinCount);
            Assert.Equal("1010", g.F.Get<Text>(GarageKit.Canvas + "/CoinObj/CoinText").text);
            Assert.Contains(g.Records(), r => r.Key == GameTags.GameCategoryUpNoMoney);
            // With the coins the panel can be paid now.
            Assert.Equal("CategoryPropertyUp", g.PanelView("Speed").Bg.sprite.name);
        }
        else
        {
            Assert.Empty(order);
            Assert.True(g.TipOpen, "a video closed early leaves the window open");
            Assert.Equal(10, g.Record.CoinCount);
            Assert.DoesNotContain(g.Records(), r => r.Key == GameTags.GameCategoryUpNoMoney);
        }
    }

    [Fact]
    public void Esc_ClosesTheTipWindowFirst_ThenLeavesTheGarage()
    {
        using var g = Short();
        OpenTip(g);
        g.Seconds(1.2f);
        g.Esc();
        g.Seconds(0.6f);
        Assert.False(g.TipOpen);
        // Esc is handled one layer at a time. If it also reached the garage, the scene would
        // already be changing here.
        Assert.True(g.F.Settled("Category"), "the first Esc only closes the window");
        g.Esc();
        g.F.GoTo("GameStart");
    }

    [Fact]
    public void LockedEntry_DoesNothing_AnUnlockedOne_GoesOnTheStand_AndIsSaved()
    {
        using var g = new GarageKit(r => r.CarIds = "1,3");
        var zone = g.Ctrl.CameraZone;
        Assert.Equal("CarSport01", zone.LastShowCar);
        // Listening starts once the screen is up, so the list counts only what the presses below
        // cause.
        var shown = g.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow);

        g.PressEntry(2);
        Assert.Empty(shown);
        Assert.Equal(1, g.Record.CurrentCar);
        Assert.Equal("CarSport01", zone.LastShowCar);

        g.PressEntry(3);
        // One event for two presses: the locked entry sent none, and the unlocked one sent exactly
        // one.
        Assert.Single(shown);
        Assert.Equal(3, g.Record.CurrentCar);
        Assert.Equal("CarSport03", zone.LastShowCar);
        Assert.Equal("CarSport03(Clone)", BodyUnder(zone.CarModel).name);
        Assert.Equal(3, g.Saved().CurrentCar);
        Assert.Contains(g.Records(), r => r.Key == GameTags.GameCarUnLockRecord && r.P?["CarName"] == "Blue Comet");
        Assert.Equal("Blue Comet", g.F.Get<Text>(GarageKit.Canvas + "/MyCarCameraZone/PerformanceTitle/RankObj/Name").text);
        Assert.Equal("B", g.F.Get<Text>(GarageKit.Canvas + "/MyCarCameraZone/PerformanceTitle/RankObj/Text").text);
        Assert.Equal("CategoryTitleRankB", zone.RankBg.sprite.name);
        // One body at a time on the model.
        g.PressEntry(1);
        // The count waits two frames, so that a replaced body has had time to go.
        g.F.Step(2);
        Assert.Single(Bodies(zone.CarModel));
    }

    /// <summary>
    /// The bodies hang as children under the object with the mesh component. Passing true makes the
    /// search include inactive objects.
    /// </summary>
    static List<GameObject> Bodies(GameObject model)
    {
        var mesh = model.GetComponentInChildren<PlayerChangeMeshAction>(true).transform;
        var list = new List<GameObject>();
        for (int i = 0; i < mesh.childCount; i++) list.Add(mesh.GetChild(i).gameObject);
        return list;
    }

    /// <summary>
    /// The newest body is the last child. Straight after a change the old one may still be
    /// attached, so the first child could be the wrong car.
    /// </summary>
    static GameObject BodyUnder(GameObject model) => Bodies(model).Last();

    [Fact]
    public void Stand_TurnsTheCarSlowly()
    {
        using var g = new GarageKit();
        var pos = g.Ctrl.CameraZone.CarPawnPos;
        float speed = g.Ctrl.CameraZone.RotateSpeed;
        // At 30 degrees per second, two seconds make 60 degrees, well under the 180 up to which
        // the angle computed below is unambiguous.
        Assert.InRange(speed, 1f, 30f);
        var before = pos.localRotation;
        g.Seconds(2f);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // hence the doubling. Abs is needed because q and -q are the same rotation, and Clamp
        // keeps a rounding error above 1 from turning Acos into NaN. A speed of 10 gives 20
        // degrees after 2 s, from a dot of about 0.985.
        float turned = MathF.Acos(Math.Clamp(Math.Abs(Quaternion.Dot(before, pos.localRotation)), 0f, 1f)) * 2f * 180f / MathF.PI;
        Assert.Equal(2f * speed, turned, 0);
        // It is the holder that turns, so the car has to be its child to turn with it.
        Assert.Same(pos, g.Ctrl.CameraZone.CarModel.transform.parent);
    }

    [Theory]
    [InlineData(10, "Parcel Van", 0f)]
    [InlineData(12, "Interceptor", 40f)]
    [InlineData(1, "Street Runner", 40f)]
    [InlineData(9, "Kratos", 0f)]
    public void RankTitle_WidensOnlyForNamesLongerThanTenCharacters(int carId, string name, float extra)
    {
        using var g = new GarageKit(r => r.CarIds = "1,9,10,12");
        var rank = (RectTransform)g.Ctrl.CameraZone.RankBg.transform;
        // "Street Runner" has 13 characters, so with car 1 on the stand the title is already 40
        // wider and that is taken off to get the base width. Pressing car 1 again must give base +
        // 40, not + 80. The limit lies between "Parcel Van" with 10 characters and "Interceptor"
        // with 11.
        float laidOut = rank.sizeDelta.X - (g.Record.CurrentCar == 1 ? 40f : 0f);
        g.PressEntry(carId);
        Assert.Equal(name, g.F.Get<Text>(GarageKit.Canvas + "/MyCarCameraZone/PerformanceTitle/RankObj/Name").text);
        Assert.Equal(laidOut + extra, rank.sizeDelta.X, 3);
    }

    [Fact]
    public void CarChosenInTheGarage_IsOnTheShowroomStand_AndDrivesTheNextRun()
    {
        using var g = new GarageKit(r => { r.CarIds = "1,5"; r.CoinCount = 400; });
        g.PressEntry(5);
        g.PressPanel("Speed");
        g.Press(GarageKit.Canvas + "/ExitBut");
        g.F.GoTo("GameStart");
        var car = SceneDontDesObjCheck.Instance.PlayerCar;
        Assert.True(car.activeInHierarchy);
        var mesh = BaseOption.FindChild(car, "Mesh");
        // The chosen body is the last child here, as on the garage stand.
        Assert.Equal("CarRally01(Clone)", mesh.transform.GetChild(mesh.transform.childCount - 1).name);
        g.F.Press(AutoPlayer.StartButtonPath);
        g.F.GoTo("GameRun");
        Assert.Equal(5, g.Saved().CurrentCar);
        Assert.Equal(2, g.Saved().SpeedLevel);
        var body = BaseOption.FindChild(SceneDontDesObjCheck.Instance.PlayerCar, "Mesh");
        // In the run the body may sit at any place among the children, so the whole list is
        // searched.
        Assert.Contains(Enumerable.Range(0, body.transform.childCount), i => body.transform.GetChild(i).name == "CarRally01(Clone)");
    }

    [Fact]
    public void ShopAndManualButtons_OpenTheComingWindow_AndTheManual()
    {
        using var g = new GarageKit();
        g.Press(GarageKit.Canvas + "/ShopBut");
        g.Seconds(0.5f);
        // If the window was never created, the ?. yields null, which fails the assertion instead
        // of throwing.
        Assert.True(GameFlow.Window(GameTags.UIComingWindow)?.activeInHierarchy);
        g.Press(GameFlow.InWindow(GameTags.UIComingWindow, "ScaleContent/CloseBut"));
        // The window gets time to close before the next button of the screen beneath is pressed.
        g.Seconds(0.6f);
        g.Press(GarageKit.Canvas + "/ManualBut");
        g.F.GoTo("Manual");
    }
}
