/*
 * Checks the manual screen by driving it as a player would and then reading what its objects show.
 * A ManualKit opens the screen with a given set of owned props and an optional change to the
 * player's record; the tests press tabs and buttons through it, step frames and compare lists,
 * texts and active flags. The garage test instead starts from the boot of the game and walks there
 * scene by scene. Expected values come partly from the game's own data tables and the shared user
 * data singleton, so changes to that data must come before the press that should show them.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Manual;

/// <summary>The manual's first frame and its tabs: each list shown alone and filled from the current data.</summary>
public class ManualListTests
{
    static Sprite Sprite(string path) => ResourcesMgr.Instance.LoadSprite(path, false);

    /// <summary>
    /// An owned string holds comma-separated entries of prop id, count and an optional "new" mark,
    /// so "3:2,1:1:new" is two of prop 3 and one unseen prop 1. One marked entry is enough for the
    /// badge.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("3:2,1:1", false)]
    [InlineData("3:2,1:1:new", true)]
    public void TheFirstFrameShowsTheCarListTheCoinsAndTheBadge(string owned, bool badge)
    {
        // The car ids are given out of order on purpose: the rows must follow the car table, not
        // the order in the record.
        using var k = new ManualKit(owned, r => { r.CoinCount = 4321; r.CarIds = "1,5,3"; });
        Assert.Null(k.F.Find("LoadingCanvas"));
        Assert.True(k.Ctrl.ManualList.gameObject.activeSelf);
        Assert.False(k.Ctrl.PropList.gameObject.activeSelf);
        Assert.False(k.Ctrl.ConvertList.gameObject.activeSelf);
        Assert.Equal("4321", k.Ctrl.TotalCoin.text);
        Assert.Equal(badge, k.Ctrl.NewPropIcon.activeSelf);
        Assert.False(SceneDontDesObjCheck.Instance.PlayerCar.activeSelf, "the showroom car is hidden");

        // Every car in table order, the owned ones unlocked with their names.
        var cars = LocalDataMgr.Instance.GetCarDatas();
        var items = k.Ctrl.ManualList.CarItems;
        Assert.Equal(cars.Select(c => c.Id), items.Select(i => i.CarData.Id));
        Assert.Equal(cars.Select(c => c.Id is not (1 or 5 or 3)), items.Select(i => i.IsLocked));
        var content = k.F.Find("ManualCanvas/ManualList/Content").transform;
        Assert.Equal(cars.Count, content.childCount);
        Assert.Equal("Dust Devil", items.Single(i => i.CarData.Id == 5).GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "CarDes").text);
    }

    [Fact]
    public void TheTabsShowOneListEachAndPaintThePressedTabSelected()
    {
        using var k = new ManualKit("1:1");
        var selected = Sprite(GameTags.ManualSprite + GameTags.NavButYellow);
        var other = Sprite(GameTags.ManualSprite + GameTags.NavButBlack);
        // The returned list keeps growing as events arrive, so its last element is the request
        // made by the latest press.
        var switches = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.SwitchEnableUIList);
        var tabs = new[] { ("CarBut", ListType.CarList), ("PropBut", ListType.PropList), ("ConvertBut", ListType.Convert) };
        // Starts with the convert tab because the car list is already showing, so the first press
        // has to change something. Ending on convert again also leaves a known list open for the
        // check after the loop.
        foreach (var (tab, type) in new[] { tabs[2], tabs[1], tabs[0], tabs[2] })
        {
            k.Tab(tab);
            Assert.Equal(type, switches[^1]);
            Assert.Equal(type == ListType.CarList, k.Ctrl.ManualList.gameObject.activeSelf);
            Assert.Equal(type == ListType.PropList, k.Ctrl.PropList.gameObject.activeSelf);
            Assert.Equal(type == ListType.Convert, k.Ctrl.ConvertList.gameObject.activeSelf);
            foreach (var (name, t) in tabs)
            {
                var button = k.F.Find("ManualCanvas/NavBar/" + name);
                // Compares sprite names rather than instances, so the test doesn't depend on a
                // repeated load giving back the same object.
                Assert.Equal((t == type ? selected : other).name, button.GetComponent<Image>().sprite.name);
                Assert.Equal(t == type ? Color.black : Color.white, button.transform.Find("Text").GetComponent<Text>().color);
            }
        }
        // A value that names no list changes nothing.
        k.Ctrl.SwitchEnableList((ListType)7);
        // The loop ended on the convert tab, so that list must still be the one showing.
        Assert.True(k.Ctrl.ConvertList.gameObject.activeSelf);
    }

    [Fact]
    public void SwitchingTabsFillsEachListFromTheCurrentData()
    {
        // Props are owned out of id order (2, 1, 9) so that the sorting is really tested, and just
        // car 1 is unlocked, which leaves cars 9 to 12 to convert.
        using var k = new ManualKit("2:1,1:5,9:1", r => r.CarIds = "1");
        k.Tab("PropBut");
        // Sorted by id, with the owned counts.
        Assert.Equal(new[] { (1, "5"), (2, "1"), (9, "1") }, k.Ctrl.PropList.ListItems.Select(i => (i.PropData.Id, Child<Text>(i, "CountVal").text)));
        Assert.False(BaseOption.FindChild(k.Ctrl.PropList.gameObject, "EmptyText").activeSelf);

        k.Tab("ConvertBut");
        var first = k.Ctrl.ConvertList.ListItems.ToList();
        // The convert list has an order of its own, not by id: car 10 comes before car 9.
        Assert.Equal(new[] { 10, 11, 9, 12 }, first.Select(i => i.CarData.Id));
        // Slot 1 of car 10 asks for prop 1, so it shows that prop's owned count of 5.
        Assert.Equal("5", Slot(k.ConvertEntry(10), 1, "CurCount").text);

        // Data changed behind the screen: the next press of a tab shows it.
        UserPeresistData.Instance.AddOwnProp(new PropEntity { Id = 1, PropCount = 2 });
        k.Tab("PropBut");
        Assert.Equal("7", Child<Text>(k.PropEntry(1), "CountVal").text);
        k.Tab("ConvertBut");
        Assert.Equal(first, k.Ctrl.ConvertList.ListItems); // the same number of cars: refreshed in place
        Assert.Equal("7", Slot(k.ConvertEntry(10), 1, "CurCount").text);

        // Owning car 11 takes it off the convert list, from four rows to three. With a different
        // number of cars the rows are built anew, so none of the earlier items may remain.
        UserPeresistData.Instance.AddCar(11);
        k.Tab("CarBut");
        Assert.False(k.Ctrl.ManualList.CarItems.Single(i => i.CarData.Id == 11).IsLocked);
        k.Tab("ConvertBut");
        Assert.Equal(new[] { 10, 9, 12 }, k.Ctrl.ConvertList.ListItems.Select(i => i.CarData.Id));
        Assert.DoesNotContain(k.Ctrl.ConvertList.ListItems, first.Contains);
        // The item list is checked at once, but the children under Content are counted only after
        // a frame has run, so that the removal of the old rows is finished.
        k.Step();
        Assert.Equal(3, k.F.Find("ManualCanvas/ConvertList/Content").transform.childCount);
    }

    [Fact]
    public void TheGarageOpensTheManualTooAndTheCarChosenThereStaysChosen()
    {
        using var f = new Scenes.GameFlow();
        f.BootToStart();
        // The record can be changed only after the boot has loaded it, and car 2 has to be owned
        // before the garage lists the player's cars.
        UserPeresistData.Instance.GetUserResource().CarIds = "1,2";
        UserPeresistData.Instance.SaveToJson();
        f.Press("GameStartCanvas/BottomButs/CategoryBut");
        f.GoTo("Category");
        f.Press(f.W.FindAll<MyCarListItem>().Single(i => i.CarData.Id == 2).gameObject);
        f.Press("GarageCanvas/ManualBut");
        f.GoTo("Manual");
        var ctrl = f.Get<ManualMgr>("ManualMgr").UICtrl;
        Assert.True(ctrl.ManualList.gameObject.activeSelf);
        Assert.Equal(LocalDataMgr.Instance.GetCarDatas().Count, ctrl.ManualList.CarItems.Count);
        // Opening the manual must not reset the choice made in the garage.
        Assert.Equal(2, UserPeresistData.Instance.GetUserResource().CurrentCar);

        f.Press("ManualCanvas/ExitBut");
        f.GoTo("GameStart");
        var body = SceneDontDesObjCheck.Instance.PlayerCar.transform.Find("Mesh").GetChild(0);
        // Only the start of the name is compared, so a suffix on the created mesh object does no
        // harm.
        Assert.StartsWith(LocalDataMgr.Instance.GetCarWithId(2).MeshName, body.gameObject.name);
        f.DeleteData();
    }

    [Theory]
    [InlineData("ExitBut", "GameStart")]
    [InlineData("CategoryBut", "Category")]
    public void TheExitAndGarageButtonsLeaveTheManual(string button, string scene)
    {
        using var k = new ManualKit();
        k.Press(k.F.Find("ManualCanvas/" + button));
        k.F.GoTo(scene);
        Assert.False(k.F.IsLoaded("Manual"));
    }

    [Fact]
    public void TheShopButtonOpensTheComingSoonWindowOverTheManualAnd_EscClosesItFirst()
    {
        using var k = new ManualKit();
        k.Press(k.F.Find("ManualCanvas/ShopBut"));
        var window = Scenes.GameFlow.Window(GameTags.UIComingWindow);
        Assert.True(window.activeInHierarchy);
        // The window has to hang under this scene's canvas to be drawn over the manual.
        Assert.Same(k.F.Find("ManualCanvas").transform, window.transform.parent);
        // Gives the window's opening time to finish before Esc is sent; the second wait does the
        // same for its closing.
        k.Step(70);
        Assert.True(GameDesktop.Back(k.W));
        k.Step(70);
        Assert.False(window.activeSelf);
        Assert.True(GameDesktop.Back(k.W)); // no window left: back to the start screen
        k.F.GoTo("GameStart");
    }

    [Fact]
    public void APlayerWithoutPropsSeesTheEmptyPropListLine()
    {
        // An empty string gives a player who owns no props at all, unlike leaving the argument
        // out.
        using var k = new ManualKit("");
        k.Tab("PropBut");
        Assert.Empty(k.Ctrl.PropList.ListItems);
        Assert.True(k.F.Find("ManualCanvas/PropList/EmptyText").activeInHierarchy);
    }

    /// <summary>
    /// One notch is 120 px with the sign turned round: -3 notches move the content up by 360. A
    /// negative expected value is only a marker for "as far as the list goes", since that distance
    /// depends on the number of cars.
    /// </summary>
    [Theory]
    [InlineData(-1f, true, 120f)]   // a notch down over the list: the next 120 px come up
    [InlineData(-3f, true, 360f)]
    [InlineData(1f, true, 0f)]      // up at the top: stays
    [InlineData(-1f, false, 0f)]    // the pointer is elsewhere
    [InlineData(-100f, true, -1f)]  // far past the end: stops at the last row
    public void TheWheelScrollsTheListUnderThePointer(float notches, bool overList, float moved)
    {
        using var k = new ManualKit();
        var content = (RectTransform)k.F.Find("ManualCanvas/ManualList/Content").transform;
        var view = (RectTransform)k.Ctrl.ManualList.transform;
        float start = content.anchoredPosition.Y;
        // The header lies outside the list's view, so a notch there must not reach the list.
        var at = overList ? k.F.ScreenCentre(view.gameObject) : k.F.ScreenCentre(k.F.Find("ManualCanvas/Header"));
        // Pointer and wheel are both set before the step, because the frame reads them together to
        // find the list to scroll.
        k.W.Input.SetPointer(at, false);
        k.W.Input.SetScroll(new System.Numerics.Vector2(0, notches));
        k.Step();
        // For -100 notches the wheel asks for 12000 px, but scrolling stops once the bottom of the
        // content meets the bottom of the view, which is content height minus view height.
        if (moved < 0) moved = content.rect.height - view.rect.height; // the whole extra length of the list
        Assert.Equal(moved, content.anchoredPosition.Y - start, 1);
    }

    internal static T Child<T>(Component root, string name) where T : Component =>
        BaseOption.FindChild<T>(root.gameObject, name);

    /// <summary>
    /// Finds the slot first and then the text inside it, because the slots use the same child names
    /// and a search from the item's root could return another slot's text.
    /// </summary>
    internal static Text Slot(UIConvertItem item, int slot, string name) =>
        BaseOption.FindChild<Text>(BaseOption.FindChild(item.gameObject, "Prop" + slot), name);
}
