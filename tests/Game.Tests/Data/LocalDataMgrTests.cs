/*
 * Runs LocalDataMgr's queries over tables small enough to work out by hand. The constructor gives
 * the player's save a new folder, resets the UserPeresistData singleton, writes the tables into a
 * second folder and only then builds the manager that reads them. Answers depend on both sources:
 * the tables give cars, props and missions, while the save gives what the player owns. A reset
 * save owns car 1 and no props, and many expected values rest on that.
 */
namespace NitroLane.Tests.Data;

/// <summary>The queries over small hand-made tables.</summary>
public class LocalDataMgrTests
{
    readonly string m_Folder = DataTestHelp.NewTempFolder("queries");
    readonly LocalDataMgr m_Data;

    public LocalDataMgrTests()
    {
        // The path has to change before InitData, so that the player state starts from an empty
        // folder and not from an earlier test's save.
        DataTestHelp.UseFreshPersistentFolder("queries-save");
        UserPeresistData.Instance.InitData();
        void T(string file, string[] cols, params string[][] rows) => DataTestHelp.WriteTable(m_Folder, file, DataTestHelp.Table(cols, rows));
        T("Item.data", new[] { "Id", "ItemName", "IsObstacle", "ItemChineseName" },
            new[] { "1", "Coin", "0", "金币" }, new[] { "4", "Bomb", "1", "炸弹" });
        T("Road.data", new[] { "Id", "RoadName", "ProjectIds" }, new[] { "1", "RoadA", "1,2|3" }, new[] { "8", "RoadStraight", "3,3|3" });
        // The speed ranges leave a gap between 60 and 61, and project 3 spans 0 to 500.
        // ItemTypeRange lists item id and count, so project 1 asks for three of item 4 and two of
        // item 1.
        T("Project.data", new[] { "Id", "SpeedRange", "ItemTypeRange", "ZoneSettingID" },
            new[] { "1", "0-60", "4|3,1|2", "1" }, new[] { "2", "61-90", "1|1", "1" }, new[] { "3", "0-500", "1|5", "2" });
        T("Zone.data", new[] { "Id", "ZonesSetting" }, new[] { "1", "1,0,,1" }, new[] { "2", "1,1,1,1" });
        // The rows are deliberately out of Id order, so a result in table order (5, 3, 1, 4, 2)
        // can be told from a sorted one.
        T("Car.data", new[] { "Id", "CarName", "MeshName", "Rank", "NeedPerformance", "UnLockType", "ShowSprite", "LockSprite" },
            new[] { "5", "e", "CarE", "S", "0", "3", "s", "l" },
            new[] { "3", "c", "CarC", "B", "100", "1", "s", "l" },
            new[] { "1", "a", "CarA", "C", "0", "1", "s", "l" },
            new[] { "4", "d", "CarD", "A", "0", "2", "s", "l" },
            new[] { "2", "b", "CarB", "C", "50", "1", "s", "l" });
        // The three upgrade tables share one layout and differ only in the name of their value
        // column.
        foreach (var (file, col) in new[] { ("SpeedUp.data", "MaxSpeed"), ("AccelerateUp.data", "MaxAccelerate"), ("GoldPlusUp.data", "MaxGoldPlus") })
            T(file, new[] { "Id", "Level", col, "LvUpGold", "AddPerformance" }, new[] { "1", "1", "1.5", "300", "10" }, new[] { "2", "2", "2.5", "400", "10" });
        T("Prop.data", new[] { "Id", "PropName", "PropRank", "PropSprite", "PropCount", "PropVal" },
            new[] { "5", "P5", "A", "s5", "1", "10" }, new[] { "9", "P9", "S", "s9", "1", "20" }, new[] { "2", "P2", "C", "s2", "1", "5" });
        T("Exchange.data", new[] { "Id", "ExChangeCarId", "ExChangeProp" }, new[] { "1", "5", "9|2,5|1" }, new[] { "2", "1", "2|7" });
        // Each drop is prop id, threshold and count: "9|1|4" means prop 9, threshold 1, four
        // pieces.
        T("Mission.data", new[] { "Id", "DropProp" }, new[] { "1", "9|1|4" }, new[] { "2", "5|0|1" }, new[] { "3", "2|0|1,5|0|1" });
        m_Data = new LocalDataMgr(m_Folder);
    }

    /// <summary>
    /// The text holds two groups split by "|". A mission greater than the split value picks the
    /// first, otherwise the second; within the group the project whose speed range contains the
    /// speed wins. At speed 55 and split 3, mission 5 looks in "1,2" and finds project 1, while
    /// mission 3 looks in "3". The result 0 stands for no match.
    /// </summary>
    [Theory]
    [InlineData("1,2|3", 55f, 5, 3, 1)]   // mission above the split: first group, project 1
    [InlineData("1,2|3", 75f, 5, 3, 2)]
    [InlineData("1,2|3", 55f, 3, 3, 3)]   // equal missions take the second group
    [InlineData("1,2|3", 60f, 5, 3, 1)]   // ends of a range match
    [InlineData("1,2|3", 61f, 5, 3, 2)]
    [InlineData("1,2|3", 90f, 5, 3, 2)]
    [InlineData("1,2|3", 60.5f, 5, 3, 0)] // between two ranges: none
    [InlineData("1,2|3", 91f, 5, 3, 0)]
    public void ProjectByRoadSpeedAndMission(string proids, float speed, int mission, int split, int expected) =>
        Assert.Equal(expected, m_Data.GetProjectIdWithRoadIDAndSpeed(proids, speed, mission, split));

    /// <summary>
    /// Speed 500 lies outside project 1's range of 0 to 60, so a match on it can't end the search
    /// before the bad "x" is reached.
    /// </summary>
    [Theory]
    [InlineData("7|1")]       // project 7 has no row
    [InlineData("1,x|3")]     // not a number
    public void BadProjectListsFail(string proids) =>
        Assert.ThrowsAny<Exception>(() => m_Data.GetProjectIdWithRoadIDAndSpeed(proids, 500f, 5, 1));

    [Fact]
    public void ItemMapKeepsTheWrittenOrder()
    {
        // The order is part of the result: item 4 comes before item 1, as written. A repeated id
        // and an entry without a count are errors, checked next.
        Assert.Equal(new[] { (4, 3), (1, 2) }, ProjectModel.GetItemTypeAndCount("4|3,1|2").Select(kv => (kv.Key, kv.Value)));
        Assert.ThrowsAny<ArgumentException>(() => ProjectModel.GetItemTypeAndCount("4|3,4|1"));
        Assert.ThrowsAny<FormatException>(() => ProjectModel.GetItemTypeAndCount("4"));
        var items = m_Data.GetRoadItemWithProjectId(1);
        Assert.Equal(new[] { ("Bomb", 3), ("Coin", 2) }, items.Select(kv => (kv.Key.ItemName, kv.Value)));
        // The keys are the item table's own row objects, not copies.
        Assert.Same(m_Data.ItemModel.Get(4), items.Keys.First());
    }

    /// <summary>
    /// Project 1 points to zone row 1, "1,0,,1". Dropping the empty third entry would move the last
    /// flag to another position.
    /// </summary>
    [Fact]
    public void ZoneFlagsKeepEmptyEntries()
    {
        Assert.Equal(new[] { "1", "0", "", "1" }, m_Data.GetZoneSettingsWithProjectId(1));
    }

    [Fact]
    public void RoadsRandomAndStraight()
    {
        Assert.Equal(2, m_Data.GetRoads().Count);
        Assert.Equal("RoadStraight", m_Data.GetStraightRoadData(8).RoadName);
        Assert.Null(m_Data.GetStraightRoadData(9));
        // With even draws between two roads, 200 tries make it practically impossible to miss one.
        var seen = Enumerable.Range(0, 200).Select(_ => m_Data.GetRandomRoadData().Id).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 8 }, seen);
        Assert.Equal(3, m_Data.GetProjectIdWithStraight(3));
        Assert.ThrowsAny<Exception>(() => m_Data.GetProjectIdWithStraight(99));
    }

    [Fact]
    public void CarSortPutsType_1FirstByIdAndIsKept()
    {
        // The result follows the car list's order, not that of the ids in the argument.
        Assert.Equal(new[] { 5, 3, 1 }, m_Data.GetUnLockCarDatas("1,3,5").Select(c => c.Id)); // table order
        var sorted = m_Data.GetCarDatasSort();
        Assert.Equal(new[] { 1, 2, 3 }, sorted.Take(3).Select(c => c.Id));
        // Among cars of other unlock types no order is promised, so they are sorted before
        // comparing.
        Assert.Equal(new[] { 4, 5 }, sorted.Skip(3).Select(c => c.Id).Order());
        // Sorting rearranges the manager's own car list, so it also changes the order of later
        // queries, as the last check shows.
        Assert.Same(sorted, m_Data.GetCarDatas());
        Assert.Equal("CarC", m_Data.GetCarWithId(3).MeshName);
        Assert.Equal(new[] { 1, 3 }, m_Data.GetUnLockCarDatas("3,1").Select(c => c.Id)); // the sorted order now
    }

    [Fact]
    public void PerformanceUnlocksStrictlyAboveTheNeedOnce()
    {
        // The same save object is read after each call, so the unlocks must be written into it.
        // Car 2 needs 50 and car 3 needs 100: a performance of 50 adds nothing, 100 adds car 2,
        // and 101 adds car 3.
        var save = UserPeresistData.Instance.GetUserResource();
        m_Data.GetUnLockCarWithPerformance(50);
        Assert.Equal("1", save.CarIds);
        m_Data.GetUnLockCarWithPerformance(100);
        Assert.Equal("1,2", save.CarIds);
        m_Data.GetUnLockCarWithPerformance(101);
        Assert.Equal("1,2,3", save.CarIds);
        m_Data.GetUnLockCarWithPerformance(100000);
        Assert.Equal("1,2,3", save.CarIds); // need 0 never unlocks; owned cars are not added again
    }

    [Fact]
    public void ConvertCarsAndExchangesLeaveOutOwnedCars()
    {
        // Car 5 is the only row with unlock type 3.
        Assert.Equal(new[] { 5 }, m_Data.CarModel.GetConvertCars().Select(c => c.Id));
        var exchanges = m_Data.GetExchangeDatas();
        // The second exchange row offers car 1, which the player already owns, so one remains.
        var only = Assert.Single(exchanges);
        Assert.Equal(5, only.Key.Id);
        Assert.Equal(new[] { (9, 2), (5, 1) }, only.Value.Select(p => (p.Id, p.PropCount)));
        // The exchange table gives only id and count; name, sprite, value and rank come from the
        // prop table.
        Assert.Equal(("P9", "s9", 20, "S"), (only.Value[0].PropName, only.Value[0].PropSprite, only.Value[0].PropVal, only.Value[0].PropRank));

        UserPeresistData.Instance.AddCar(5);
        Assert.Empty(m_Data.GetExchangeDatas());
        Assert.Empty(m_Data.CarModel.GetConvertCars());
    }

    [Fact]
    public void EachExchangeKeepsItsOwnCountsAndTheTableAndOwnedPropsStayAsTheyWere()
    {
        // Car 5 needs prop 9 twice, car 1 would need prop 9 three times if the player did not own car 1.
        DataTestHelp.WriteTable(m_Folder, "Exchange.data", DataTestHelp.Table(new[] { "Id", "ExChangeCarId", "ExChangeProp" },
            new[] { "1", "5", "9|2,5|1" }, new[] { "2", "4", "9|3,2|1" }));
        // The exchange table was rewritten after m_Data was built, so the new rows are read
        // through a second manager.
        var data = new LocalDataMgr(m_Folder);
        // The owned count of 4 differs from the needed 2 and 3 and from the table's 1, so a mix-up
        // between them would show.
        UserPeresistData.Instance.AddOwnProp(new PropEntity { Id = 9, PropCount = 4 });
        string ownedBefore = UserPeresistData.Instance.GetUserResource().OwnProp;

        var exchanges = data.GetExchangeDatas().ToDictionary(kv => kv.Key.Id, kv => kv.Value);
        Assert.Equal(new[] { (9, 2), (5, 1) }, exchanges[5].Select(p => (p.Id, p.PropCount)));
        Assert.Equal(new[] { (9, 3), (2, 1) }, exchanges[4].Select(p => (p.Id, p.PropCount)));
        // Both cars need prop 9 in different amounts, so a shared object could hold only one of
        // the two counts.
        Assert.NotSame(exchanges[5][0], exchanges[4][0]);
        Assert.Equal(1, data.PropModel.Get(9).PropCount); // the table's own count
        Assert.Equal(ownedBefore, UserPeresistData.Instance.GetUserResource().OwnProp);

        // Asking again gives the same counts, whatever was done with the last answer.
        exchanges[5][0].PropCount = 99;
        Assert.Equal(2, data.GetExchangeDatas().Single(kv => kv.Key.Id == 5).Value[0].PropCount);
    }

    [Fact]
    public void OwnedCarListWithAnEmptyPieceIsAnError()
    {
        // The leading comma makes the first piece empty, which is no number. The error must
        // surface rather than the piece being skipped.
        UserPeresistData.Instance.GetUserResource().CarIds = ",1";
        Assert.ThrowsAny<FormatException>(() => m_Data.GetUnLockCarWithPerformance(1000));
    }

    [Fact]
    public void MissionDropUsesThresholdsAndFallsBackToMission_1()
    {
        NitroLane.Engine.Log.Capture(true);
        try
        {
            // Mission 77 has no row, so mission 1's "9|1|4" applies, and with threshold 1 the drop
            // is certain.
            var drop = m_Data.GetMissionProp(77);
            // The result is the prop table's own row with its count set to the drop's 4, not a
            // separate object.
            Assert.Same(m_Data.PropModel.Get(9), drop);
            Assert.Equal(4, drop.PropCount);
            Assert.Contains(NitroLane.Engine.Log.Captured, l => l.StartsWith("[info] 掉落概率:"));
            Assert.Contains("[info] 掉落物:P9", NitroLane.Engine.Log.Captured);
        }
        finally { NitroLane.Engine.Log.Capture(false); }
        // Mission 2 has threshold 0, so a drop should practically never come; the check tolerates
        // two in 2000 draws.
        int drops = Enumerable.Range(0, 2000).Count(_ => m_Data.GetMissionProp(2) != null);
        Assert.True(drops <= 2, $"threshold 0 dropped {drops} times");
    }

    [Fact]
    public void OwnedPropsAreCopiesSortedByIdAndNewFlagsAreReadFromTheSave()
    {
        var save = UserPeresistData.Instance;
        // The two checks ask different things: CheckPropIsNew is true for a prop the save doesn't
        // hold yet, while CheckNewProp tells whether the save holds one still marked new. With
        // nothing owned they give true and false.
        Assert.True(m_Data.CheckPropIsNew(m_Data.PropModel.Get(9)));
        Assert.False(m_Data.CheckNewProp());
        save.AddOwnProp(new PropEntity { Id = 9, PropCount = 1 });
        save.AddOwnProp(new PropEntity { Id = 2, PropCount = 3 });
        Assert.True(m_Data.CheckNewProp());
        Assert.False(m_Data.CheckPropIsNew(m_Data.PropModel.Get(9)));
        Assert.True(m_Data.CheckPropIsNew(m_Data.PropModel.Get(5)));
        var owned = m_Data.GetPropDatas();
        // Prop 9 was added first, so the order 2, 9 comes from sorting by id.
        Assert.Equal(new[] { 2, 9 }, owned.Select(p => p.Id));
        owned[0].PropCount = 99;
        Assert.Equal(3, m_Data.GetPropDatas()[0].PropCount);
    }
}
