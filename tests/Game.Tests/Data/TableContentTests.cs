/*
 * Loads the committed tables through LocalDataMgr and checks relations that a single cell cannot
 * show: speeds without a project, ids that lead nowhere, upgrade ladders with gaps, and cars that
 * could not be unlocked. Most checks go through the accessors of LocalDataMgr and its models, so
 * lookup code and table content are tested together. A new save is also set up, because the
 * starting car has to exist in the car table.
 */
using System.Globalization;

namespace NitroLane.Tests.Data;

/// <summary>The shipped tables, loaded as the game loads them, meet the rules the game relies on.</summary>
public class TableContentTests
{
    readonly LocalDataMgr m_Data;
    /// <summary>
    /// Field initializers run before the constructor body, so the fresh folder is in place by the
    /// time InitData loads the save.
    /// </summary>
    readonly string m_SaveFolder = DataTestHelp.UseFreshPersistentFolder("content");

    public TableContentTests()
    {
        m_Data = new LocalDataMgr(DataTestHelp.CommittedTablesFolder);
        UserPeresistData.Instance.InitData();
    }

    /// <summary>
    /// Throws on anything but a whole number, so a malformed id fails the test that reads it.
    /// </summary>
    static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    // Internal speed units of the car for a garage top speed, and the boost rule's cap.
    static float InternalTopSpeed(float shown) => (shown + 129.41177f - 10) / 2.5882354f;
    /// <summary>
    /// Together they limit the internal top speed to 450 / 1.5 = 300, which is a garage speed of
    /// about 657.
    /// </summary>
    const float BoostCap = 450, FinalBoostMultiply = 1.5f;

    [Fact]
    public void RoadsFirstProjectStraightRoadAndSpeedCoverage()
    {
        var roads = m_Data.GetRoads();
        Assert.True(roads.Count >= 8);
        // The first piece of a run takes its project from the text before the first comma.
        string firstField = BaseOption.SpliteStr(',', roads[0].ProjectIds)[0];
        // The text before the first comma must be a bare id: 1,2|3 gives 1, but 1|2,3 would give
        // 1|2, which does not parse. That is why the first group must hold at least two ids, as
        // checked next.
        Assert.NotNull(m_Data.ProjectModel.Get(I(firstField)));
        Assert.True(BaseOption.SpliteStr(',', BaseOption.SpliteStr('|', roads[0].ProjectIds)[0]).Length >= 2);
        Assert.Contains("Straight", m_Data.GetStraightRoadData(8).RoadName);

        // Steps of 0.1 from 0 to 500, plus values that fall between the steps, to find gaps
        // between neighbouring speed ranges. A result of 0 means that no range matched.
        var speeds = Enumerable.Range(0, 5001).Select(i => i / 10f).Concat(new[] { 60.5f, 0.05f, 499.99f, 119.999f }).ToArray();
        foreach (var road in roads)
            foreach (int mission in new[] { 1, 2 }) // SpliteMission 1: mission 1 takes the second group, later ones the first
                foreach (float speed in speeds)
                    Assert.True(m_Data.GetProjectIdWithRoadIDAndSpeed(road.ProjectIds, speed, mission, 1) > 0,
                        $"road {road.Id}, mission {mission}, speed {speed}: no project");
    }

    [Fact]
    public void EveryProjectResolvesItsItemsAndZones()
    {
        foreach (var project in m_Data.ProjectModel.GetList())
        {
            var items = m_Data.GetRoadItemWithProjectId(project.Id);
            Assert.NotEmpty(items);
            Assert.All(items.Values, n => Assert.True(n > 0));
            var zones = m_Data.GetZoneSettingsWithProjectId(project.Id);
            Assert.Contains("1", zones);
        }
        // Splitting on both separators takes in the ids of both mission groups, so none can point
        // to a missing project.
        foreach (var road in m_Data.GetRoads())
            foreach (string id in road.ProjectIds.Split('|', ',')) Assert.NotNull(m_Data.ProjectModel.Get(I(id)));
    }

    [Fact]
    public void ItemsCoverEveryKindTheRunNeeds()
    {
        var items = m_Data.ItemModel.GetList();
        // The obstacle flag must match as well as the name, so a pickup marked as an obstacle does
        // not count.
        bool Has(string part, bool obstacle) => items.Any(i => i.ItemName.Contains(part) && (i.IsObstacle > 0) == obstacle);
        Assert.True(Has("Coin", false));
        Assert.True(Has("Timer", false));
        Assert.True(Has("Nitrogen", false));
        Assert.True(items.Count(i => i.IsObstacle > 0 && (i.ItemName.StartsWith("ObstacleCar") || i.ItemName.StartsWith("ObstacleTruck"))) >= 2);
        Assert.True(Has("RoadBlock", true));
        Assert.True(Has("Bomb", true));
        Assert.All(items, i => Assert.Matches("^[A-Za-z0-9]+$", i.ItemName));
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("accelerate")]
    [InlineData("gold")]
    public void UpgradeLaddersHaveOneRowPerLevel_1To_501(string ladder)
    {
        // The three row types differ, so each list is cast to the shared UpgradeEntity for the
        // checks below; gold takes the default branch.
        List<UpgradeEntity> rows = ladder switch
        {
            "speed" => m_Data.SpeedUpModel.GetList().Cast<UpgradeEntity>().ToList(),
            "accelerate" => m_Data.AccelerateUpModel.GetList().Cast<UpgradeEntity>().ToList(),
            _ => m_Data.GoldPlusUpModel.GetList().Cast<UpgradeEntity>().ToList(),
        };
        // Compares order as well as content, so a gap, a repeat or a swapped row fails. It also
        // makes rows[level - 1] the row of that level below.
        Assert.Equal(Enumerable.Range(1, 501), rows.Select(r => r.Level));
        // Stops at 500, so the cost and performance of the last row, 501, are not checked.
        for (int level = 1; level <= 500; level++)
        {
            Assert.True(rows[level - 1].LvUpGold > 0 && rows[level - 1].AddPerformance > 0, $"level {level}");
            // Neighbouring levels may cost the same, but a higher level may not cost less.
            if (level > 1) Assert.True(rows[level - 1].LvUpGold >= rows[level - 2].LvUpGold, $"cost falls at level {level}");
        }
        // Asking for a level past the end must give null, not an exception or the last row.
        Assert.Null(ladder == "speed" ? m_Data.GetSpeedPropertyWithLevel(502) : ladder == "accelerate" ? m_Data.GetAcceleratePropertyWithLevel(502) : m_Data.GetGoldPlusPropertyWithLevel(502));
    }

    [Fact]
    public void LadderValuesRiseAndTopSpeedStaysUnderTheBoostCap()
    {
        float last = 0;
        for (int level = 1; level <= 501; level++)
        {
            float shown = m_Data.GetSpeedPropertyWithLevel(level).MaxSpeed;
            // last starts at 0, so the first speed must be positive and each later one strictly
            // higher.
            Assert.True(shown > last);
            last = shown;
            // A garage speed of 100 gives (100 + 119.41177) / 2.5882354, about 84.8, and about 127
            // with the final boost.
            float top = InternalTopSpeed(shown);
            Assert.True(top > 13, "top speed must exceed the cruising speed");
            Assert.True(top * FinalBoostMultiply <= BoostCap, $"level {level}: boost of {top * FinalBoostMultiply} passes the cap");
            Assert.True(m_Data.GetAcceleratePropertyWithLevel(level).MaxAccelerate > 0);
            Assert.True(m_Data.GetGoldPlusPropertyWithLevel(level).MaxGoldPlus >= 0);
        }
    }

    [Fact]
    public void EarlyUpgradesAreCheapAndLateOnesDear()
    {
        // A first run of about 30 s plus the final boost pays roughly 2,000 coins.
        const int coinsPerEarlyRun = 2000;
        // Adds the costs at levels 1, 2 and 3, which three early runs, or 6,000 coins, must cover.
        int firstThree = Enumerable.Range(1, 3).Sum(l => m_Data.GetSpeedPropertyWithLevel(l).LvUpGold);
        Assert.True(firstThree <= 3 * coinsPerEarlyRun);
        Assert.True(m_Data.GetSpeedPropertyWithLevel(1).LvUpGold <= coinsPerEarlyRun);
        // Sets a ratio, not a price: if level 1 costs 300, level 400 must cost at least 15,000.
        Assert.True(m_Data.GetSpeedPropertyWithLevel(400).LvUpGold >= 50 * m_Data.GetSpeedPropertyWithLevel(1).LvUpGold);
    }

    [Fact]
    public void CarsRanksUnlocksExchangesAndTheTank()
    {
        var cars = m_Data.GetCarDatas();
        Assert.True(cars.Count >= 10);
        // An exact match, so a missing rank fails and so does an unknown one.
        Assert.Equal(new[] { "A", "B", "C", "S" }, cars.Select(c => c.Rank).Distinct().Order());
        Assert.Contains(cars, c => c.MeshName.Contains("Kratos"));
        Assert.All(cars, c => Assert.Matches("^Car[A-Za-z0-9]+$", c.MeshName));
        Assert.Equal(cars.Count, cars.Select(c => c.MeshName).Distinct().Count());

        var first = m_Data.GetCarWithId(1);
        Assert.NotNull(first);
        // A new save owns just car 1, so without that row the player would start with a car that
        // does not exist.
        Assert.Equal("1", UserPeresistData.Instance.GetUserResource().CarIds);

        var byPerformance = cars.Where(c => c.UnLockType == 1 && c.NeedPerformance > 0).ToList();
        Assert.True(byPerformance.Count >= 3);
        // The list keeps table order, so the rows themselves must be sorted by rising need, with
        // no two equal.
        for (int i = 1; i < byPerformance.Count; i++) Assert.True(byPerformance[i].NeedPerformance > byPerformance[i - 1].NeedPerformance);
        Assert.True(byPerformance[0].NeedPerformance > 100, "the first unlock needs at least one upgrade");

        // The highest need is reachable with every upgrade bought.
        int maxPerformance = 100 + new[] { m_Data.SpeedUpModel.GetList().Cast<UpgradeEntity>(), m_Data.AccelerateUpModel.GetList(), m_Data.GoldPlusUpModel.GetList() }
            .Sum(l => l.Sum(r => r.AddPerformance));
        // The last entry is the highest need, because the rising order was checked above. It must
        // stay below 100 plus the performance of all rows in the three ladders.
        Assert.True(byPerformance[^1].NeedPerformance < maxPerformance);

        var byExchange = cars.Where(c => c.UnLockType == 3).ToList();
        Assert.True(byExchange.Count >= 3);
        Assert.All(byExchange, c => Assert.Equal(0, c.NeedPerformance));
        var exchanges = m_Data.GetExchangeDatas();
        // Both sides are sorted because just the set of cars matters: each exchange car needs an
        // offer, and each offer must be for such a car.
        Assert.Equal(byExchange.Select(c => c.Id).Order(), exchanges.Keys.Select(c => c.Id).Order());
        Assert.All(exchanges.Values, props => Assert.All(props, p => Assert.True(p.PropCount > 0)));
        // Compares with the raw rows too, so a second row for the same car or one that the lookup
        // left out is noticed.
        Assert.Equal(byExchange.Count, m_Data.ExchangeModel.GetList().Count);
    }

    [Fact]
    public void PropsAndMissions()
    {
        var props = m_Data.PropModel.GetList();
        Assert.True(props.Count >= 12);
        Assert.Equal(new[] { "A", "B", "C", "S" }, props.Select(p => p.PropRank).Distinct().Order());
        Assert.All(props, p => Assert.True(p.PropVal > 0));

        Assert.NotNull(m_Data.MissionModel.Get(1));
        foreach (var mission in m_Data.MissionModel.GetList())
        {
            // Entries are id|threshold|count joined by commas, so 3|0.5|1,5|1|2 gives two entries
            // and the last threshold is 1. An empty cell has no second part and fails on the next
            // line.
            var entries = mission.DropProp.Split(',').Select(e => e.Split('|')).ToList();
            Assert.Equal(1f, float.Parse(entries[^1][1], CultureInfo.InvariantCulture));
            // A repeated prop id would make the distinct count smaller than the number of entries.
            Assert.Equal(entries.Count, entries.Select(e => e[0]).Distinct().Count());
            Assert.All(entries, e => Assert.NotNull(m_Data.PropModel.Get(I(e[0]))));
            Assert.NotNull(m_Data.GetMissionProp(mission.Id)); // the last entry always drops
        }
    }
}
