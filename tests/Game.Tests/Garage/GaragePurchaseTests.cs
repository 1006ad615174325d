/*
 * Buys upgrade levels by pressing the garage panels and compares three places afterwards: the live
 * record, the texts and colours on screen, and the save file. A test builds a GarageKit whose
 * callback sets coins or levels before anything is pressed, and takes its expected costs and gains
 * from the rows GarageKit.Row returns. The row of the current level holds the price of leaving it,
 * so row 1 pays for level 2. The restart tests run two kits one after the other on one data
 * folder, and KeepData has to be set before the first is disposed.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Garage;

/// <summary>Buying upgrade levels by pressing the panels: payment, the ladder's top, unlocks and what is saved.</summary>
public class GaragePurchaseTests
{
    /// <summary>
    /// These strings go to both the table lookup and the panel lookup, so a renamed kind has to
    /// change in GarageKit as well.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "Speed", "Accelerate", "GoldPlus" };

    [Theory]
    [InlineData("Speed", 0)]
    [InlineData("Accelerate", 0)]
    [InlineData("GoldPlus", 0)]
    [InlineData("Speed", 1)]
    [InlineData("GoldPlus", 250)]
    public void CoinsCoveringTheCost_BuyTheLevel_RefreshTheScreen_AndSave(string kind, int extra)
    {
        // The extra coins have to stay below the cost of level 2. The later checks expect a grey
        // panel without a badge, and a larger extra would leave the next level affordable.
        var row = GarageKit.Row(kind, 1);
        using var g = new GarageKit(r => r.CoinCount = row.LvUpGold + extra, sound: true);
        var panel = g.PanelView(kind);
        Assert.Equal(row.LvUpGold.ToString(), panel.CoinText.text);
        Assert.True(panel.UpLevelIcon.activeSelf, "the badge shows a level the player can pay");
        // Kept as a plain number before the press, because g.Record already shows the raised value
        // afterwards.
        int performance = g.Record.PerformanceCount;

        g.PressPanel(kind);

        var next = GarageKit.Row(kind, 2);
        Assert.Equal(2, g.Level(kind));
        Assert.Equal(extra, g.Record.CoinCount);
        Assert.Equal(performance + row.AddPerformance, g.Record.PerformanceCount);
        Assert.False(g.TipOpen);
        Assert.True(GarageKit.Playing("UpLevel"), "the level-up sound");
        // The screen shows the new level and balance.
        Assert.Equal("LV.2", panel.LevelText.text);
        // The panel quotes the row of the level just reached, so the price moves on from row 1 to
        // row 2.
        Assert.Equal(next.LvUpGold.ToString(), panel.CoinText.text);
        Assert.Equal(extra.ToString(), g.F.Get<Text>(GarageKit.Canvas + "/CoinObj/CoinText").text);
        Assert.Equal(g.Record.PerformanceCount.ToString(), g.F.Get<Text>(GarageKit.Canvas + "/MyCarCameraZone/PerformanceTitle/PerformanceVal").text);
        // Not affordable any more: grey background, red cost, white texts, no badge.
        Assert.Equal("CategoryPropertyUpGrey", panel.Bg.sprite.name);
        Assert.Equal(1f, panel.CoinText.color.r, 2);
        Assert.True(panel.CoinText.color.g < 0.5f);
        Assert.Equal(Color.white, panel.LabelText.color);
        Assert.Equal(Color.white, panel.LevelText.color);
        Assert.False(panel.UpLevelIcon.activeSelf);
        // The save file holds the purchase.
        var saved = g.Saved();
        Assert.Equal(extra, saved.CoinCount);
        Assert.Equal(g.Record.PerformanceCount, saved.PerformanceCount);
        // The levels lie in three separate fields, and GoldPlus is the one stored as CoinUpLevel.
        Assert.Equal(2, kind == "Speed" ? saved.SpeedLevel : kind == "Accelerate" ? saved.AccelerateLevel : saved.CoinUpLevel);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CoinsOneBelowTheCost_OpenTheTipWindow_AndChangeNothing(string kind)
    {
        var row = GarageKit.Row(kind, 1);
        using var g = new GarageKit(r => r.CoinCount = row.LvUpGold - 1);
        var panel = g.PanelView(kind);
        Assert.Equal("CategoryPropertyUpGrey", panel.Bg.sprite.name);
        string before = UserPeresistData.ToJson(g.Record);
        // Record and file are both kept as text, so a change to any saved field shows up, and so
        // does a rewrite with different content.
        string file = File.ReadAllText(Path.Combine(g.F.DataDir, GameTags.PeresistDataFile));

        g.PressPanel(kind);
        // Half a second passes first, so a change that came late would be caught too.
        g.Seconds(0.5f);

        Assert.True(g.TipOpen, "the tip window opens");
        Assert.Equal(before, UserPeresistData.ToJson(g.Record));
        Assert.Equal(file, File.ReadAllText(Path.Combine(g.F.DataDir, GameTags.PeresistDataFile)));
        Assert.Equal("LV.1", panel.LevelText.text);
    }

    [Fact]
    public void PurchasesSurviveARestart()
    {
        string data;
        UserResourceEntity after;
        using (var g = new GarageKit(r => r.CoinCount = 5000))
        {
            // Without this the folder would not be left for the second kit, which starts from what
            // the first one saved.
            g.KeepData = true;
            data = g.F.DataDir;
            g.PressPanel("Speed");
            g.PressPanel("Speed");
            g.PressPanel("Accelerate");
            g.PressPanel("GoldPlus");
            after = g.Saved();
            // The file already equals the live record before the kit is disposed, so the purchases
            // do not depend on a save at shutdown.
            Assert.Equal(UserPeresistData.ToJson(g.Record), UserPeresistData.ToJson(after));
        }
        using (var again = new GarageKit(dataDir: data))
        {
            Assert.Equal(UserPeresistData.ToJson(after), UserPeresistData.ToJson(again.Record));
            // From level 1, two Speed presses give 3, and one press each on the other two gives 2.
            Assert.Equal((3, 2, 2), (again.Record.SpeedLevel, again.Record.AccelerateLevel, again.Record.CoinUpLevel));
            Assert.Equal("LV.3", again.PanelView("Speed").LevelText.text);
            Assert.Equal(after.CoinCount.ToString(), again.F.Get<Text>(GarageKit.Canvas + "/CoinObj/CoinText").text);
        }
    }

    [Fact]
    public void ChosenCar_IsSavedAtOnce_AndSurvivesARestartStraightFromTheGarage()
    {
        string data;
        using (var g = new GarageKit(r => { r.CarIds = "1,2"; r.CurrentCar = 1; }))
        {
            g.KeepData = true;
            data = g.F.DataDir;
            g.PressEntry(2);
            Assert.Equal(2, g.Record.CurrentCar);
            // Read while the first kit is still open, which shows that the choice is written on
            // the press and not on leaving the garage.
            Assert.Equal(2, g.Saved().CurrentCar);
        }
        using var again = new GarageKit(dataDir: data);
        Assert.Equal(2, again.Record.CurrentCar);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Level500_IsRaisedToTheTop_WhichSaysSoAndIsRefusedSilently(string kind)
    {
        // Row 500 prices the last step. With 10 coins on top, the purchase must leave exactly 10
        // and level 501.
        var row = GarageKit.Row(kind, 500);
        using var g = new GarageKit(r =>
        {
            GarageKit.SetLevel(r, kind, 500);
            r.CoinCount = row.LvUpGold + 10;
        }, sound: true);
        g.PressPanel(kind);
        Assert.Equal(501, g.Level(kind));
        Assert.Equal(10, g.Record.CoinCount);

        var panel = g.PanelView(kind);
        Assert.Equal("LV.501", panel.LevelText.text);
        Assert.Equal(UIMyCarPropertyPanel.TopText, panel.CoinText.text);
        Assert.False(panel.UpButton.interactable);
        Assert.False(panel.UpLevelIcon.activeSelf, "no badge at the top");

        // Pressed again, and asked for directly as a panel would: nothing happens, not even a sound or a window.
        g.Seconds(3f);
        // Taken after the wait, by which time the sound of the successful purchase has ended.
        // Otherwise the final sound check would hear the first press.
        string before = UserPeresistData.ToJson(g.Record);
        g.PressPanel(kind);
        var content = kind == "Speed" ? ObserverEventContent.SpeedLevelUp
            : kind == "Accelerate" ? ObserverEventContent.AccelerateLevelUp : ObserverEventContent.CoinPlusLevelUp;
        // The event goes out directly because the top panel's button is disabled and would hide a
        // missing check behind it. A cost of 0 rules out a refusal for lack of coins, and an
        // accepted request would show as 5 more performance.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, content, new Dictionary<string, int> { ["Cost"] = 0, ["Performance"] = 5 });
        g.Seconds(0.5f);
        Assert.Equal(before, UserPeresistData.ToJson(g.Record));
        Assert.False(g.TipOpen);
        Assert.False(GarageKit.Playing("UpLevel"));
    }

    // Car 2 needs 250 performance; a first level adds 10.
    [Theory]
    [InlineData(240, false)]
    [InlineData(241, true)]
    public void PassingACarsNeedPerformance_UnlocksItAndSaves_ReachingItDoesNot(int performance, bool unlocks)
    {
        var car = LocalDataMgr.Instance.GetCarWithId(2);
        Assert.Equal(250, car.NeedPerformance);
        using var g = new GarageKit(r => { r.PerformanceCount = performance; r.CoinCount = 300; });
        Assert.True(g.Entry(2).IsLocked);
        g.PressPanel("Speed");
        // The unlock needs more than the required value: 240 + 10 = 250 only reaches it and leaves
        // the car locked, while 241 + 10 = 251 passes it.
        Assert.Equal(performance + 10, g.Record.PerformanceCount);
        Assert.Equal(unlocks, UserPeresistData.OwnedCarIds(g.Saved().CarIds).Contains(2));
        Assert.Equal(unlocks ? "1,2" : "1", g.Record.CarIds);
        Assert.Equal(!unlocks, g.Entry(2).IsLocked);
        // A locked entry hides the name behind question marks, so the text has to change together
        // with the lock.
        Assert.Equal(unlocks ? car.CarName : "???", BaseOption.FindChild<Text>(g.Entry(2).gameObject, "CarDes").text);
    }
}
