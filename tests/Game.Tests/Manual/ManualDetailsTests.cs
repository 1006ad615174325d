/*
 * Opens the details window from entries of the manual's car list and checks its contents, its
 * change button and the saved choice. Pressing an unlocked entry sends ChangeCarShow with the
 * car's data, and the window then shows that car. Pressing the change button makes the car current
 * in the record and on disk. ManualKit supplies the booted manual, and frames are stepped between
 * presses so that the window can finish opening or closing.
 */
using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.Manual;

/// <summary>The car list's entries and the details window they open.</summary>
public class ManualDetailsTests
{
    const string Window = GameTags.UIVehicleWindow;

    /// <summary>
    /// Single also fails when a car is listed twice or is missing.
    /// </summary>
    static MyCarListItem Entry(ManualKit k, int id) => k.Ctrl.ManualList.CarItems.Single(i => i.CarData.Id == id);

    [Theory]
    [InlineData(1, true)]   // the current car: grey, disabled, in use
    [InlineData(2, false)]  // another owned car: yellow, pressable
    public void TheDetailsWindowShowsTheCarAndWhetherItIsTheCurrentOne(int id, bool current)
    {
        using var k = new ManualKit(setup: r => r.CarIds = "1,2");
        var shows = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow);
        k.Press(Entry(k, id).gameObject);
        k.Step(70);
        var car = LocalDataMgr.Instance.GetCarWithId(id);
        // Exactly one event, carrying the table's own car object rather than only its id.
        Assert.Equal(new object[] { car }, shows);
        var w = GameFlow.Window(Window).GetComponent<UIVehicleWindow>();
        Assert.Same(car, w.CarData);
        Assert.Equal(id.ToString(), GameFlow.InWindow(Window, "ScaleContent/Number/Val").GetComponent<Text>().text);
        Assert.Equal(car.CarName, GameFlow.InWindow(Window, "ScaleContent/CarName").GetComponent<Text>().text);
        Assert.Equal(car.Rank, GameFlow.InWindow(Window, "ScaleContent/RankVal").GetComponent<Text>().text);
        Assert.Equal(car.ShowSprite, GameFlow.InWindow(Window, "ScaleContent/CarIcon").GetComponent<Image>().sprite.name);
        Assert.Equal(UIConvertItem.RankBg(car.Rank), GameFlow.InWindow(Window, "ScaleContent/Type").GetComponent<Image>().sprite.name);
        Assert.Equal(!current, w.ChangeBut.enabled);
        Assert.Equal(current ? GameTags.ManualCarDetalButGrey : GameTags.ManualCarDetalButYellow, w.ChangeBut.GetComponent<Image>().sprite.name);
        Assert.Equal(current, GameFlow.InWindow(Window, "ScaleContent/ChangeIcon").activeSelf);

        // Pressed in both cases. For the current car the button is disabled, so the same checks
        // below prove that nothing changed. For car 2 they prove the switch.
        k.Press(w.ChangeBut.gameObject);
        // Another car becomes the current one at once, on disk too; the current car's button does nothing.
        Assert.False(w.ChangeBut.enabled);
        Assert.Equal(GameTags.ManualCarDetalButGrey, w.ChangeBut.GetComponent<Image>().sprite.name);
        Assert.True(GameFlow.InWindow(Window, "ScaleContent/ChangeIcon").activeSelf);
        Assert.Equal(id, k.Record.CurrentCar);
        Assert.Equal(id, k.Saved().CurrentCar);

        k.Press(GameFlow.InWindow(Window, "ScaleContent/OKBut"));
        k.Step(70);
        Assert.False(GameFlow.Window(Window).activeSelf);
    }

    [Fact]
    public void ALockedEntryOpensNothingAndAnUnlockedOneOpensEachTime()
    {
        using var k = new ManualKit();
        var shows = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow);
        k.Press(Entry(k, 2).gameObject);
        Assert.Empty(shows);
        // The window does not exist before its first opening. Once closed it stays as an inactive
        // object, so null here means that it was never opened.
        Assert.Null(GameFlow.Window(Window));
        k.Press(Entry(k, 1).gameObject);
        k.Step(70);
        k.Press(GameFlow.InWindow(Window, "ScaleContent/CloseBut"));
        k.Step(70);
        k.Press(Entry(k, 1).gameObject);
        // Two openings, two events: the locked press added none, and closing the window did not
        // stop the entry from working again.
        Assert.Equal(2, shows.Count);
        Assert.True(GameFlow.Window(Window).activeSelf);
    }
}
