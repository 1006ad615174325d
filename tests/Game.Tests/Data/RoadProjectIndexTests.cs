namespace NitroLane.Tests.Data;

/// <summary>
/// The roads' project choices read once answer as the table's own reading does, for every road, both mission
/// groups and speeds across and between the range ends; a road placed again builds nothing; a damaged group
/// fails as the table's reading fails.
/// </summary>
[Collection("Allocation")]
public class RoadProjectIndexTests
{
    static LocalDataMgr Data() => new(DataTestHelp.CommittedTablesFolder);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(7, 3)]
    public void EveryRoadAndSpeed_GetsTheTablesProject(int mission, int splitMission)
    {
        var data = Data();
        var index = new RoadProjectIndex(data);
        int checkedSpeeds = 0;
        foreach (var road in data.GetRoads())
            for (float speed = -5f; speed <= 400f; speed += 0.5f)
            {
                Assert.Equal(data.GetProjectIdWithRoadIDAndSpeed(road.ProjectIds, speed, mission, splitMission),
                    index.ProjectFor(road.ProjectIds, speed, mission, splitMission));
                checkedSpeeds++;
            }
        Assert.True(checkedSpeeds > 1000);
        Assert.Equal(0, index.ProjectFor(data.GetRoads()[0].ProjectIds, float.NaN, mission, splitMission));
    }

    [Fact]
    public void ARoadPlacedAgain_ChoosesItsProjectItemsAndZones_WithoutAllocating()
    {
        var data = Data();
        var index = new RoadProjectIndex(data);
        void PlaceAll(float speed)
        {
            foreach (var road in data.GetRoads())
            {
                int p = index.ProjectFor(road.ProjectIds, speed, 2, 1);
                if (p == 0) continue;
                Assert.Same(index.ItemsOf(p), index.ItemsOf(p));
                _ = index.ZonesOf(p);
            }
        }
        for (float s = 0; s < 300; s += 7.25f) PlaceAll(s);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float s = 0.5f; s < 300; s += 3.1f) PlaceAll(s);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("1,2", 1, typeof(IndexOutOfRangeException))] // no second group: the early missions read past the end
    [InlineData("1,x|1", 2, typeof(FormatException))]
    [InlineData("99999|1", 2, typeof(KeyNotFoundException))]
    public void ADamagedGroup_FailsAsTheTablesReadingFails(string ids, int mission, Type expected)
    {
        var data = Data();
        var index = new RoadProjectIndex(data);
        // Speed 1e9 matches no range, so the table's reading walks the whole group and meets the damage.
        Assert.Throws(expected, () => data.GetProjectIdWithRoadIDAndSpeed(ids, 1e9f, mission, 1));
        Assert.Throws(expected, () => index.ProjectFor(ids, 1e9f, mission, 1));
    }
}
