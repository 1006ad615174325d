using System.Globalization;
using NitroLane.Engine;
using NitroLane.Tests.Content;
using Xunit.Abstractions;

namespace NitroLane.Tests.Data;

/// <summary>
/// The packed tables together with the shipped templates: time pickups can never outpace the run clock, so
/// every run ends; the first upgrades are paid for by a run or two and the top levels by many.
/// </summary>
public sealed class BalanceTests : IDisposable
{
    // The car steps FixFrame × speed once a frame, at the 60 frames a second the game asks for.
    const int FramesPerSecond = 60;
    // The boost speed never falls below this (the car's own rule).
    const float BoostFloor = 100f;

    static LocalDataMgr s_Data;
    static LocalDataMgr Data => s_Data ??= new LocalDataMgr(DataTestHelp.CommittedTablesFolder);

    readonly ContentWorld m_Content = new();
    readonly ITestOutputHelper m_Out;

    public BalanceTests(ITestOutputHelper output) => m_Out = output;

    public void Dispose() => m_Content.Dispose();

    PlayerMoveAction Car() => m_Content.Template("Common/PlayerCar").GetComponent<PlayerMoveAction>();

    static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Every group of every road: (road id, 0 for the group after the split mission, 1 for the one up to it).</summary>
    public static IEnumerable<object[]> RoadGroups() =>
        Data.GetRoads().SelectMany(r => new[] { new object[] { r.Id, 0 }, new object[] { r.Id, 1 } });

    /// <summary>Seconds a collected item adds to the run clock: its template's time bonus, 0 for anything else.</summary>
    int TimeBonus(ItemEntity item)
    {
        if (item.IsObstacle > 0) return 0;
        var template = m_Content.Template(GameTags.BounceItemModelPath + item.ItemName);
        Assert.True(template != null, "no template for item " + item.ItemName);
        return template.GetComponent<TimerBounceCtrl>()?.BounceTimer ?? 0;
    }

    /// <summary>The most time a player can collect on one piece of a project, however the kinds are drawn.</summary>
    int MostSecondsOnAPiece(int projectId, int zoneCount)
    {
        var items = Data.GetRoadItemWithProjectId(projectId);
        int used = Data.GetZoneSettingsWithProjectId(projectId).Count(f => f == "1");
        int total = items.Values.Sum();
        // Placement: total / zones in every zone in use, then the remainder one by one over the zones in use.
        int placed = used == 0 ? 0 : (zoneCount == 0 ? total : total / zoneCount * used + total % zoneCount);
        int seconds = 0;
        foreach (var (item, count) in items)
        {
            int bonus = TimeBonus(item);
            if (bonus <= 0) continue;
            int n = Math.Min(count, placed);
            seconds += n * bonus;
            placed -= n;
        }
        return seconds;
    }

    [Theory]
    [MemberData(nameof(RoadGroups))]
    public void TimePickupsNeverAddAsFastAsTheClockRuns(int roadId, int group)
    {
        var car = Car();
        float unitsPerSecondPerSpeed = car.FixFrame * FramesPerSecond;
        var roads = Data.GetRoads();
        var road = roads.Single(r => r.Id == roadId);
        var piece = m_Content.Template(GameTags.RoadModelPath + road.RoadName);
        Assert.True(piece != null, "no template for road " + road.RoadName);
        // The next piece is placed its own FixZ beyond this piece's "NextRoadPos": the shortest FixZ of all pieces
        // gives the shortest stretch of road, so the quickest crossing.
        float shortestFixZ = roads.Min(r => m_Content.Template(GameTags.RoadModelPath + r.RoadName).GetComponent<RoadBehaviour>().FixZ);
        float length = BaseOption.FindChild(piece, "NextRoadPos").transform.localPosition.Z + shortestFixZ;
        int zoneCount = BaseOption.FindChild(piece, "ItemZones").GetComponentsInChildren<ItemZoneBehaviour>(true).Length;
        Assert.True(length > 0 && zoneCount > 0, $"{road.RoadName}: length {length}, {zoneCount} zones");

        var failures = new List<string>();
        float worst = 0;
        foreach (string field in BaseOption.SpliteStr(',', BaseOption.SpliteStr('|', road.ProjectIds)[group]))
        {
            var project = Data.ProjectModel.Get(I(field));
            // A project serves a piece placed while the car's speed is within its range; above the boost cap
            // the car never goes.
            float top = MathF.Min(I(BaseOption.SpliteStr('-', project.SpeedRange)[1]), car.BounceMaxSpeed);
            float crossing = length / (unitsPerSecondPerSpeed * top);
            float perSecond = MostSecondsOnAPiece(project.Id, zoneCount) / crossing;
            worst = MathF.Max(worst, perSecond);
            if (perSecond >= 1f)
                failures.Add($"project {project.Id} ({project.SpeedRange}): {perSecond:F2} s of time per second at speed {top} on {length} units");
        }
        m_Out.WriteLine($"road {road.RoadName}, group {group}: at most {worst:F3} s of time per second ({worst * 60:F1} s a minute)");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void TimePickupsStillAppearInBothMissionGroups()
    {
        foreach (int group in new[] { 0, 1 })
        {
            var projects = Data.GetRoads().SelectMany(r => BaseOption.SpliteStr(',', BaseOption.SpliteStr('|', r.ProjectIds)[group])).Distinct();
            Assert.True(projects.Any(p => Data.GetRoadItemWithProjectId(I(p)).Keys.Any(i => TimeBonus(i) > 0)), $"group {group} has no time pickup");
        }
    }

    /// <summary>
    /// The payout of a won run without pickups for a car whose ladders are all at the level: the clock's time held
    /// at full throttle from cruising speed, then the final boost; distance coins plus the coin bonus.
    /// </summary>
    int Payout(int level, out float distance)
    {
        var car = Car();
        float k = car.FixFrame * FramesPerSecond;
        var move = new PlayerMoveAction();
        move.SetMaxSpeed(Data.GetSpeedPropertyWithLevel(level).MaxSpeed);
        float top = move.MaxMoveSpeed, start = car.MinMoveSpeed;
        float accel = Data.GetAcceleratePropertyWithLevel(level).MaxAccelerate;
        var mgr = new GameRunMgr();
        float clock = new PlayerCtrl().CompleteTime;
        float rise = MathF.Max(0, (top - start) / accel);
        distance = rise >= clock
            ? k * (start * clock + accel * clock * clock / 2)
            : k * ((start + top) / 2 * rise + top * (clock - rise));
        float boost = MathF.Max(BoostFloor, MathF.Min(car.BounceMaxSpeed, top * mgr.FinalBoostMultiply));
        distance += k * boost * mgr.FinalBoostTime;
        int coins = (int)distance;
        return coins + (int)Math.Round(coins / 100.0 * Data.GetGoldPlusPropertyWithLevel(level).MaxGoldPlus, MidpointRounding.ToEven);
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("accelerate")]
    [InlineData("gold")]
    public void FirstUpgradesCostAtMostTwoRunsAndTheTopLevelsMany(string ladder)
    {
        Func<int, UpgradeEntity> row = ladder switch
        {
            "speed" => l => Data.GetSpeedPropertyWithLevel(l),
            "accelerate" => l => Data.GetAcceleratePropertyWithLevel(l),
            _ => l => Data.GetGoldPlusPropertyWithLevel(l),
        };
        int top = Data.SpeedUpModel.GetList().Max(r => r.Level);
        int first = Payout(1, out float firstDistance), best = Payout(top, out float bestDistance);
        m_Out.WriteLine($"a first run pays {first} ({firstDistance:F0} units); a run with every ladder at level {top} pays {best} ({bestDistance:F0} units)");

        Assert.True(row(1).LvUpGold <= 2 * first, $"{ladder}: the first upgrade costs {row(1).LvUpGold}, two first runs pay {2 * first}");
        // Even with everything bought a run pays for at most a fraction of a top upgrade, and the last hundred
        // levels take hundreds of such runs.
        int dearest = Enumerable.Range(1, top - 1).Max(l => row(l).LvUpGold);
        long lastHundred = Enumerable.Range(top - 100, 100).Sum(l => (long)row(l).LvUpGold);
        m_Out.WriteLine($"{ladder}: dearest upgrade {dearest} = {(double)dearest / best:F1} best runs; last 100 levels {lastHundred} = {(double)lastHundred / best:F0} best runs");
        Assert.True(dearest >= 3 * best, $"{ladder}: the dearest upgrade ({dearest}) costs under three of the best runs ({best})");
        Assert.True(lastHundred >= 100L * best, $"{ladder}: the last hundred levels ({lastHundred}) cost under a hundred of the best runs ({best})");
    }
}
