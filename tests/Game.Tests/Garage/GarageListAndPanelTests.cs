/*
 * Checks the garage's upgrade panels, its car list and the upgrade badge on the start screen. The
 * panel tests feed a panel made-up upgrade data and read back its texts, bar and colours. The list
 * tests move the list by slider, drag or wheel, step some frames, and compare the scroll view's
 * normalized position with the slider or with a distance. Most tests enter the garage through a
 * GarageKit; the badge test prepares a record and boots only to the start screen.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.Garage;

/// <summary>The upgrade panels' figures and colours, the car list's scroll view and slider, and the start screen's badge.</summary>
public class GarageListAndPanelTests
{
    /// <summary>
    /// The expected bar is the value over the panel's full scale: 150 of 300 fills half the speed
    /// bar, 12.5 of 100 an eighth of the acceleration bar. Speed and acceleration print two
    /// decimals, while the gold bonus drops trailing zeros and adds a percent sign.
    /// </summary>
    [Theory]
    [InlineData("Speed", 150f, "150.00", 0.5f)]
    [InlineData("Speed", 100f, "100.00", 1f / 3f)]
    [InlineData("Accelerate", 12.5f, "12.50", 0.125f)]
    [InlineData("Accelerate", 100f, "100.00", 1f)]
    [InlineData("GoldPlus", 7.5f, "7.5%", 0.075f)]
    [InlineData("GoldPlus", 20f, "20%", 0.2f)]
    [InlineData("GoldPlus", 12.5f, "12.5%", 0.125f)]
    public void Panel_ShowsItsValue_AndFillsItsBarAgainstItsSetting(string kind, float value, string text, float bar)
    {
        using var g = new GarageKit();
        var panel = g.PanelView(kind);
        // Each panel type takes its own entity type, so the fetched view decides which one is
        // built. The figures are given here, not read from the game's tables, so the expected
        // texts do not depend on those.
        switch (panel)
        {
            case UIMyCarSpeedProperty s: s.SetData(new SpeedUpEntity { Level = 7, MaxSpeed = value, LvUpGold = 500, AddPerformance = 12 }); break;
            case UIMyCarAccelerateProperty a: a.SetData(new AccelerateUpEntity { Level = 7, MaxAccelerate = value, LvUpGold = 500, AddPerformance = 12 }); break;
            case UIGoldPlusProperty p: p.SetData(new GoldPlusUpEntity { Level = 7, MaxGoldPlus = value, LvUpGold = 500, AddPerformance = 12 }); break;
        }
        Assert.Equal(text, panel.ValText.text);
        Assert.Equal(bar, panel.Bar.value, 4);
        Assert.Equal("LV.7", panel.LevelText.text);
        Assert.Equal("500", panel.CoinText.text);
        Assert.Equal(12, panel.CurrentAddPerformance);
    }

    /// <summary>
    /// The two balances sit on either side of the 500 cost: exactly 500 is enough, 499 is one
    /// short.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Panel_IsAffordableUnlessTheBalanceIsStrictlyBelowTheCost(int coins, bool affordable)
    {
        using var g = new GarageKit();
        g.Record.CoinCount = coins;
        var panel = (UIMyCarSpeedProperty)g.PanelView("Speed");
        panel.SetData(new SpeedUpEntity { Level = 3, MaxSpeed = 120, LvUpGold = 500, AddPerformance = 10 });
        Assert.Equal(affordable ? "CategoryPropertyUp" : "CategoryPropertyUpGrey", panel.Bg.sprite.name);
        Assert.Equal(affordable, panel.UpLevelIcon.activeSelf);
        Assert.Equal(affordable ? Color.black : Color.white, panel.LabelText.color);
        Assert.Equal(affordable ? Color.black : Color.white, panel.LevelText.color);
        // Only white against not white is checked, so the colour used for a short balance is left
        // open.
        Assert.Equal(affordable, panel.CoinText.color == Color.white);
        // Pressable either way: the manager decides.
        var asked = g.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.SpeedLevelUp);
        g.PressPanel("Speed");
        // One press gives exactly one event, whose map carries the cost and the performance gain
        // from SetData, even when the balance is too low.
        var map = Assert.IsType<Dictionary<string, int>>(Assert.Single(asked));
        Assert.Equal(500, map["Cost"]);
        Assert.Equal(10, map["Performance"]);
    }

    static float ViewPosition(UIMyCarView list) => list.ScrollView.horizontalNormalizedPosition;

    /// <summary>A drag of the list by the scripted pointer, over <paramref name="frames"/> frames.</summary>
    static void DragList(GarageKit g, float dx, int frames, bool release = true)
    {
        // Takes frames + 1 steps, because the first one presses at the centre without moving. With
        // dx -500 over 20 frames, each later step moves the pointer 25 to the left. Without
        // release the button stays down, and the caller has to let go.
        var list = g.Ctrl.CarList;
        Vector2 at = g.Centre(list.ScrollView.gameObject);
        for (int i = 0; i <= frames; i++)
        {
            g.W.Input.SetPointer(at + new Vector2(dx * i / frames, 0), true);
            g.W.Step(GameFlow.Dt);
        }
        if (!release) return;
        g.W.Input.SetPointer(at + new Vector2(dx, 0), false);
        g.W.Step(GameFlow.Dt);
    }

    [Fact]
    public void Slider_MovesTheList_ByItsWholeWidth()
    {
        using var g = new GarageKit(r => r.CarIds = "1,2,3,4,5,6,7,8,9,10,11,12");
        var list = g.Ctrl.CarList;
        Assert.Equal(12, list.CarItems.Count);
        float max = list.MaxScrollVal;
        // Twelve cars make the list much wider than its view; with too little to scroll, the
        // positions below would prove nothing.
        Assert.True(max > 1000, $"the list is {max} wider than its view");
        list.ScrollSlider.value = 0.5f;
        g.F.Step(2);
        // The content moves left as the slider goes up, hence the minus: at 0.5 it stands half the
        // scrollable width to the left.
        Assert.Equal(-0.5f * max, list.ScrollContent.anchoredPosition.X, 1);
        Assert.Equal(0.5f, ViewPosition(list), 3);
        list.ScrollSlider.value = 1f;
        g.F.Step(2);
        Assert.Equal(1f, ViewPosition(list), 3);
    }

    [Fact]
    public void DraggingTheSlidersHandle_MovesTheList()
    {
        using var g = new GarageKit();
        var list = g.Ctrl.CarList;
        Vector2 at = g.Centre(list.ScrollSlider.gameObject);
        for (int i = 0; i <= 10; i++)
        {
            g.W.Input.SetPointer(at + new Vector2(12f * i, 0), true);
            g.W.Step(GameFlow.Dt);
        }
        g.W.Input.SetPointer(at + new Vector2(120, 0), false);
        g.F.Step(3);
        // A range, because how far the value moves for 120 of pointer travel depends on the
        // slider's width. What must match is the list's position.
        Assert.InRange(list.ScrollSlider.value, 0.55f, 0.9f);
        Assert.Equal(list.ScrollSlider.value, ViewPosition(list), 2);
    }

    [Fact]
    public void DraggingTheList_MovesTheSlider_AndTheSliderThenGoesOnFromThere()
    {
        using var g = new GarageKit();
        var list = g.Ctrl.CarList;
        // The pointer is held down here so that the state during the drag can be read: sliding is
        // off, yet the slider follows the list.
        DragList(g, -500, 20, release: false);
        Assert.False(list.ScrollView.EnableSlide);
        float dragged = ViewPosition(list);
        Assert.InRange(dragged, 0.1f, 0.9f);
        Assert.Equal(dragged, list.ScrollSlider.value, 3);
        // Releases where the pointer already is, so letting go adds no movement of its own.
        g.W.Input.SetPointer(g.W.Input.PointerPosition, false);
        g.W.Step(GameFlow.Dt);
        Assert.True(list.ScrollView.EnableSlide);
        g.Seconds(2f);
        // The list may glide on after the release; the slider stays with it.
        float settled = ViewPosition(list);
        Assert.Equal(settled, list.ScrollSlider.value, 3);

        // Capped at 1, the slider's end, in case the list settled close to it.
        float target = Math.Min(settled + 0.1f, 1f);
        list.ScrollSlider.value = target;
        g.F.Step(2);
        Assert.Equal(target, ViewPosition(list), 2);
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void MouseWheelOverTheList_MovesItAboutOneEntry(float wheel, bool onward)
    {
        using var g = new GarageKit();
        var list = g.Ctrl.CarList;
        // Starts in the middle, so there is room to move in either direction.
        list.ScrollSlider.value = 0.5f;
        g.F.Step(2);
        float before = ViewPosition(list);
        g.W.Input.SetPointer(g.Centre(list.ScrollView.gameObject), false);
        g.W.Input.SetScroll(new Vector2(0, wheel));
        g.W.Step(GameFlow.Dt);
        g.F.Step(2);
        // The change in normalized position times the scrollable width gives the distance moved. A
        // wheel of -1 goes onward by WheelStep, +1 goes back by as much, compared to the nearest
        // whole unit.
        float moved = (ViewPosition(list) - before) * list.MaxScrollVal;
        Assert.Equal(onward ? list.WheelStep : -list.WheelStep, moved, 0);

        // Elsewhere on the screen the wheel leaves the list alone.
        before = ViewPosition(list);
        g.W.Input.SetPointer(g.Centre(g.F.Find(GarageKit.Panel("Speed"))), false);
        g.W.Input.SetScroll(new Vector2(0, wheel));
        g.W.Step(GameFlow.Dt);
        Assert.Equal(before, ViewPosition(list), 4);
    }

    [Fact]
    public void MouseWheel_LeavesTheListAlone_UnderAWindow()
    {
        // With no coins, pressing an upgrade panel opens the tip window, which then lies over the
        // list.
        using var g = new GarageKit(r => r.CoinCount = 0);
        var list = g.Ctrl.CarList;
        g.PressPanel("Speed");
        g.Seconds(0.5f);
        Assert.True(g.TipOpen);
        float before = ViewPosition(list);
        g.W.Input.SetPointer(g.Centre(list.ScrollView.gameObject), false);
        g.W.Input.SetScroll(new Vector2(0, -1));
        g.W.Step(GameFlow.Dt);
        g.F.Step(2);
        Assert.Equal(before, ViewPosition(list), 4);
    }

    public static IEnumerable<object[]> TopBadgeCases()
    {
        var data = LocalDataMgr.Instance;
        // The dearest of the three first upgrades: with this many coins any of them can be paid
        // for, whichever ladder is still open.
        int most = new[] { data.GetSpeedPropertyWithLevel(1).LvUpGold, data.GetAcceleratePropertyWithLevel(1).LvUpGold, data.GetGoldPlusPropertyWithLevel(1).LvUpGold }.Max();
        // Level 501 stands for a ladder at its top. With all three there, even a million coins
        // show no badge; with only the gold ladder open, exactly its price is enough.
        yield return new object[] { 501, 501, 501, 0, false };
        yield return new object[] { 501, 501, 501, 1_000_000, false };
        yield return new object[] { 501, 1, 1, most, true };
        yield return new object[] { 501, 1, 1, most - 1, false };
        yield return new object[] { 501, 501, 1, data.GetGoldPlusPropertyWithLevel(1).LvUpGold, true };
    }

    [Theory]
    [MemberData(nameof(TopBadgeCases))]
    public void StartScreenBadge_LeavesOutLaddersAtTheTop(int speed, int accelerate, int gold, int coins, bool shown)
    {
        using var f = new GameFlow();
        var r = UserPeresistData.Instance.GetUserResource();
        (r.SpeedLevel, r.AccelerateLevel, r.CoinUpLevel, r.CoinCount) = (speed, accelerate, gold, coins);
        // Saved before booting, so the start screen comes up with these levels and coins in the
        // save file.
        UserPeresistData.Instance.SaveToJson();
        f.BootToStart();
        // The badge counts as shown when Find returns an object at its path.
        Assert.Equal(shown, f.Find("GameStartCanvas/BottomButs/CategoryBut/UpLevelIcon") != null);
        f.DeleteData();
    }
}
