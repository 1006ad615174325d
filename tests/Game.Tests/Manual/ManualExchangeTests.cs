/*
 * Trades owned props for cars on the manual's convert tab and checks the entry, the save file and
 * the analytics records. ManualKit writes the owned props, given as "id:count" pieces, into the
 * save before the manual opens, and Tab then switches to the convert list. An entry's button sends
 * ExChangeCar with the car and its needed props. Handling it takes the counts, adds the car and
 * saves, after which the list is rebuilt without that car. Some tests send the event themselves to
 * check the refusal apart from the button. Child and Slot come from ManualListTests.
 */
using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using static NitroLane.Tests.Manual.ManualListTests;

namespace NitroLane.Tests.Manual;

/// <summary>Exchanging props for a car: what each entry shows, what one press takes and gives, what is refused.</summary>
public class ManualExchangeTests
{
    static readonly Color Yellow = new(1, 1, 0, 1), Grey = new(0.5f, 0.5f, 0.5f, 1);

    // Car 10 (Parcel Van) needs prop 1 three times and prop 2 three times.
    [Theory]
    [InlineData("1:3,2:3", "3", "3", true)]   // exactly enough of both
    [InlineData("1:4,2:3", "4", "3", true)]
    [InlineData("1:3,2:2", "3", "2", false)]  // one short
    [InlineData("2:3", "0", "3", false)]      // not owned at all counts as 0
    public void AnEntryShowsTheOwnedCountsAndIsExchangeableOnlyWhenEveryCountIsMet(string owned, string cur1, string cur2, bool enabled)
    {
        using var k = new ManualKit(owned);
        k.Tab("ConvertBut");
        var van = k.ConvertEntry(10);
        Assert.Equal(("Parcel Van", "C"), (Child<Text>(van, "CarName").text, Child<Text>(van, "CarRank").text));
        Assert.Equal("CarVan01Show", Child<Image>(van, "CarImage").sprite.name);
        Assert.Equal(GameTags.ManualConvertCBg, Child<Image>(van, "CarType").sprite.name);
        // Each tuple is prop id, needed count and owned count, and the slots are numbered from 1.
        Assert.Equal(new[] { ("1", "/3", cur1), ("2", "/3", cur2) }, new[] { 1, 2 }.Select(s => (Slot(van, s, "NumberVal").text, Slot(van, s, "TotalCount").text, Slot(van, s, "CurCount").text)));
        Assert.Equal("PropSparkPlug", BaseOption.FindChild<Image>(BaseOption.FindChild(van.gameObject, "Prop1"), "PropDesImg").sprite.name);
        // A count is white from the needed 3 upwards and red below, slot by slot. In "1:3,2:2"
        // only the second one is red, yet the whole exchange is refused.
        Assert.Equal(int.Parse(cur1) >= 3 ? Color.white : Color.red, Slot(van, 1, "CurCount").color);
        Assert.Equal(int.Parse(cur2) >= 3 ? Color.white : Color.red, Slot(van, 2, "CurCount").color);
        // A car needing two props leaves slots 3 and 4 as the template has them.
        Assert.Equal(("", ""), (Slot(van, 3, "CurCount").text, Slot(van, 4, "TotalCount").text));
        Assert.Equal(enabled, van.ExchangeBut.enabled);
        Assert.Equal(enabled, van.ExchangeBut.interactable);
        Assert.Equal(enabled ? Yellow : Grey, van.ExchangeBut.GetComponent<Image>().color);

        string before = File.ReadAllText(k.SavePath);
        k.Press(van.ExchangeBut.gameObject);
        Assert.Equal(enabled ? "1,10" : "1", k.Saved().CarIds);
        // The text of the file is compared, so a refused press may not alter anything else in the
        // save either.
        if (!enabled) Assert.Equal(before, File.ReadAllText(k.SavePath));
    }

    [Fact]
    public void OnePressExchangesOnceTakesExactlyTheRequiredCountsSavesRecordsAndRebuildsTheList()
    {
        using var k = new ManualKit("1:4,2:3,5:1");
        k.Tab("ConvertBut");
        var van = k.ConvertEntry(10);
        var asks = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ExChangeCar);
        k.Press(van.ExchangeBut.gameObject);

        Assert.Single(asks);
        var saved = k.Saved();
        Assert.Equal("1,10", saved.CarIds);
        // The values are (count, new mark). 4 - 3 leaves 1 and 3 - 3 leaves 0, and a used-up prop
        // keeps its entry with a count of 0. Prop 5 is not needed and keeps its 1.
        Assert.Equal(new Dictionary<int, (int, int)> { [1] = (1, 0), [2] = (0, 0), [5] = (1, 0) }, k.SavedProps());
        Assert.Equal(("car_unlock", "Parcel Van"), k.Records().Where(r => r.Key == "car_unlock").Select(r => (r.Key, r.P["CarName"])).Single());
        Assert.Equal(new[] { 11, 9, 12 }, k.Ctrl.ConvertList.ListItems.Select(i => i.CarData.Id));
        // The entries in ListItems are right at once, but the child objects are counted a frame
        // later, when the old ones are gone.
        k.Step();
        Assert.Equal(3, k.F.Find("ManualCanvas/ConvertList/Content").transform.childCount);

        // The same request again (a second delivery of the press) changes nothing.
        string after = File.ReadAllText(k.SavePath);
        // The kept payload is sent again without the button. One spark of prop 1 is left but none
        // of prop 2, and the car is owned already, so the file must stay the same and no second
        // unlock may be recorded.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ExChangeCar, asks[0]);
        Assert.Equal(after, File.ReadAllText(k.SavePath));
        Assert.Single(k.Records(), r => r.Key == "car_unlock");

        // The car is owned: unlocked in the car list, and it can be chosen and driven.
        k.Tab("CarBut");
        var entry = k.Ctrl.ManualList.CarItems.Single(i => i.CarData.Id == 10);
        Assert.False(entry.IsLocked);
    }

    [Fact]
    public void ADoubleClickExchangesOneCarTheEntryMovedUnderThePointerWaitsAMoment()
    {
        // Enough for the Parcel Van and for the Old Timer, which moves up under the pointer once the van is gone.
        using var k = new ManualKit("1:3,2:3,4:2,5:2,6:1");
        k.Tab("ConvertBut");
        // Measured before the press, because the entry is gone afterwards and its place is needed
        // for the comparison.
        var at = k.F.ScreenCentre(k.ConvertEntry(10).ExchangeBut.gameObject);
        k.Press(k.ConvertEntry(10).ExchangeBut.gameObject);
        k.Step();
        var timer = k.ConvertEntry(11);
        // The next entry's button lies at the very same point, so the second half of a double
        // click would hit it.
        Assert.Equal(at, k.F.ScreenCentre(timer.ExchangeBut.gameObject));
        Assert.True(timer.Exchangeable);

        // The entry is exchangeable and still ignores this press, because it has only just moved
        // there. Car and props stay as they were.
        k.Press(timer.ExchangeBut.gameObject);
        Assert.Equal("1,10", k.Saved().CarIds);
        Assert.Equal(2, k.SavedProps()[4].Count);

        // After 40 frames the wait is over, and the same button now works.
        k.Step(40);
        k.Press(timer.ExchangeBut.gameObject);
        Assert.Equal("1,10,11", k.Saved().CarIds);
    }

    [Fact]
    public void APropNeededByTwoCarsShowsAndTakesEachCarsOwnCount()
    {
        // Prop 4: twice for car 11, three times for car 9.
        using var k = new ManualKit("4:3,5:2,6:1,7:2,8:1");
        k.Tab("ConvertBut");
        Assert.Equal("/2", Slot(k.ConvertEntry(11), 1, "TotalCount").text);
        Assert.Equal("/3", Slot(k.ConvertEntry(9), 1, "TotalCount").text);
        Assert.True(k.ConvertEntry(11).Exchangeable);
        Assert.True(k.ConvertEntry(9).Exchangeable);

        k.Press(k.ConvertEntry(11).ExchangeBut.gameObject);
        Assert.Equal("1,11", k.Saved().CarIds);
        // 3 - 2 = 1, the count car 11 asks for. Taking car 9's count of 3 would leave 0.
        Assert.Equal((1, 0), k.SavedProps()[4]);
        var kratos = k.ConvertEntry(9);
        Assert.Equal(("1", "/3"), (Slot(kratos, 1, "CurCount").text, Slot(kratos, 1, "TotalCount").text));
        // Car 9 could be had before, but the other exchange used up its props: 1 is less than 3.
        // The entry has to be worked out anew from what is left.
        Assert.False(kratos.Exchangeable);
        Assert.Equal(1, LocalDataMgr.Instance.PropModel.Get(4).PropCount); // the table's record is untouched
    }

    [Theory]
    [InlineData("9:2,10:2,11:1,12:1", false)] // the fifth prop (1) is not owned
    [InlineData("9:2,10:2,11:1,12:1,1:1", true)]
    public void ACarNeedingMoreThanFourPropsShowsFourAndNeedsAllFive(string owned, bool exchangeable)
    {
        using var k = new ManualKit(owned);
        k.Tab("ConvertBut");
        var item = k.ConvertEntry(12);
        // The list is handed over in place of the car's own needs, to get more props than the
        // entry has slots.
        var five = ManualKit.Props("9:2,10:2,11:1,12:1,1:1");
        item.SetExchangeProp(five, UserPeresistData.Instance.GetPropData());
        Assert.Equal(new[] { "9", "10", "11", "12" }, new[] { 1, 2, 3, 4 }.Select(s => Slot(item, s, "NumberVal").text));
        // The fifth prop has no slot, so four satisfied slots are not enough: in the first case
        // prop 1 is missing and the entry stays closed.
        Assert.Equal(exchangeable, item.Exchangeable);
        Assert.Equal(exchangeable, item.ExchangeBut.interactable);

        // Whatever the entry shows, the manager takes all five or nothing.
        string before = File.ReadAllText(k.SavePath);
        // Sent past the button, so that the refusal is checked in the handling of the event and
        // not only on screen.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ExChangeCar,
            new Dictionary<string, object> { ["CarData"] = item.CarData, ["PropData"] = five });
        if (!exchangeable)
        {
            Assert.Equal(before, File.ReadAllText(k.SavePath));
            Assert.DoesNotContain(k.Records(), r => r.Key == "car_unlock");
            return;
        }
        Assert.Equal("1,12", k.Saved().CarIds);
        // The owned counts match the needs exactly, so a full exchange leaves 0 everywhere. A
        // fifth prop that was forgotten would still stand at 1.
        Assert.All(k.SavedProps().Values, v => Assert.Equal(0, v.Count));
    }

    [Fact]
    public void AnExchangedCarChosenInTheDetailsWindowSurvivesARestartAndDrives()
    {
        string data;
        using (var k = new ManualKit("1:3,2:3"))
        {
            data = k.F.DataDir;
            k.Tab("ConvertBut");
            k.Press(k.ConvertEntry(10).ExchangeBut.gameObject);
            k.Tab("CarBut");
            // The van is on the fifth row: scrolled to the end of the list first.
            k.F.Find("ManualCanvas/ManualList").GetComponent<ScrollRect>().verticalNormalizedPosition = 0;
            // The new scroll position needs a frame before the entry can be pressed at its place
            // on the screen.
            k.Step();
            k.Press(k.Ctrl.ManualList.CarItems.Single(i => i.CarData.Id == 10).gameObject);
            k.Step(70);
            var window = GameFlow.Window(GameTags.UIVehicleWindow).GetComponent<UIVehicleWindow>();
            Assert.Same(LocalDataMgr.Instance.GetCarWithId(10), window.CarData);
            Assert.True(window.ChangeBut.enabled);
            k.Press(window.ChangeBut.gameObject);
            Assert.False(window.ChangeBut.enabled);
            Assert.Equal(10, k.Saved().CurrentCar);
        }
        // With a dataDir the kit writes no record of its own, so what it shows comes from the
        // first run's save.
        using (var k = new ManualKit(dataDir: data))
        {
            Assert.Equal(("1,10", 10), (k.Record.CarIds, k.Record.CurrentCar));
            Assert.False(k.Ctrl.ManualList.CarItems.Single(i => i.CarData.Id == 10).IsLocked);
            k.Tab("ConvertBut");
            Assert.DoesNotContain(k.Ctrl.ConvertList.ListItems, i => i.CarData.Id == 10);
            k.Press(k.F.Find("ManualCanvas/ExitBut"));
            k.F.GoTo("GameStart");
            var body = SceneDontDesObjCheck.Instance.PlayerCar.transform.Find("Mesh").GetChild(0);
            Assert.StartsWith("CarVan01", body.gameObject.name);
            // The folder outlived the first kit for the sake of the restart, so the test removes
            // it itself.
            k.F.DeleteData();
        }
    }
}
