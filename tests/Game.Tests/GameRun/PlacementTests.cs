/*
 * Runs the road, plane, item and effect code on scenes made by RunFixture and checks positions,
 * counts and pool reuse. Most tests spawn pieces through the road controller's actions and inspect
 * the result; those about time step the world at 60 frames a second and look on both sides of a
 * deadline. Items and scenery are queued, so a test calls Spawns.Flush before counting them.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>The curve of a piece, where pieces, items and planes land, and what every hit reports.</summary>
public class PlacementTests
{
    [Fact]
    public void Bezier_ThreeControlPoints_FourSamplesAndTheEndAgain()
    {
        var samples = new List<Vector3>();
        // Samples a quadratic curve at t = 0, 1/3, 2/3 and 1. At 1/3 the weights are 4/9, 4/9 and
        // 1/9, so x = 10/9 = 1.1111 and z = 40/9 + 20/9 = 6.6667.
        RoadCurve.Sample(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20) }, samples);
        var expected = new[] { new Vector3(0, 0, 0), new Vector3(1.1111f, 0, 6.6667f), new Vector3(4.4444f, 0, 13.3333f), new Vector3(10, 0, 20), new Vector3(10, 0, 20) };
        Assert.Equal(expected.Length, samples.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], samples[i]) < 1e-3f, $"sample {i}: {samples[i]}");
    }

    [Fact]
    public void Piece_LandsFixZBeyondTheAnchor_AtThePreviousXAndY()
    {
        using var f = new RunFixture(4).BuildRun(planes: false);
        f.InitRoad.transform.position = new Vector3(3f, 1f, 0f);
        var anchor = f.InitRoad.GetComponent<RoadBehaviour>().NextRoadPos;
        // Set after the road has moved, so the anchor's world position is exactly this. Its x and
        // y differ from the road's, which shows which of the two the new piece follows.
        anchor.position = new Vector3(0, 0, 100f);
        var road = LocalDataMgr.Instance.GetStraightRoadData(8);
        var piece = f.Roads.RoadAction.SpawnNewRoad(road, new Dictionary<ItemEntity, int>(), new[] { "1", "1", "1", "1" });
        // x and y come from the initial road (3, 1) and z from the anchor: 100 + 44 = 144.
        Assert.Equal(new Vector3(3f, 1f, 144f), piece.transform.position);
        Assert.Same(f.InitRoad, f.Roads.RoadAction.NeedDestroyRoad);
    }

    [Fact]
    public void Chain_PublishesEachPiecesCurve_AndRetiresThePieceBehind()
    {
        using var f = new RunFixture(4).BuildRun(planes: false);
        int initialPoints = f.Roads.MoveWayPoints.Count;
        Assert.True(initialPoints >= 3);
        f.Roads.SpawnStraightRoad(8, 50f, 1, 1);
        // Taken now, because the next spawn makes another piece the current one.
        var first = f.Roads.RoadAction.RoadNow;
        f.Roads.SpawnNewRoad(50f, 1, 1);
        // A curve adds points to the list already there: from 3 initial points, two more pieces
        // must bring it past 5.
        Assert.True(f.Roads.MoveWayPoints.Count > initialPoints * 2 - 1);
        f.Roads.DespawnRoad();
        Assert.False(first.activeSelf);
        f.Roads.DespawnRoad(); // the same piece again: already in its pool
        Assert.False(first.activeSelf);
        Assert.True(f.InitRoad.activeSelf);
    }

    /// <summary>
    /// Gives null when road 8 has no data; an id found in neither project throws from the
    /// dictionary.
    /// </summary>
    static ItemEntity Item(int id) => LocalDataMgr.Instance.GetStraightRoadData(8) == null ? null : ItemsById()[id];

    /// <summary>
    /// Merges the items of two projects by id. An id listed in both keeps its first entry, since
    /// ToDictionary would throw on a duplicate key.
    /// </summary>
    static Dictionary<int, ItemEntity> ItemsById() =>
        LocalDataMgr.Instance.GetRoadItemWithProjectId(25).Keys.Concat(LocalDataMgr.Instance.GetRoadItemWithProjectId(7).Keys)
            .GroupBy(i => i.Id).ToDictionary(g => g.Key, g => g.First());

    // zones in use, coins, bombs → items placed
    [Theory]
    [InlineData("1,1,1,1", 7, 2, 9)]
    [InlineData("1,0,1,0", 7, 2, 5)]
    [InlineData("0,0,0,0", 7, 2, 0)]
    [InlineData("1", 7, 2, 3)]
    public void Items_SpreadOverTheZonesInUse(string zones, int coins, int bombs, int placed)
    {
        using var f = new RunFixture(5).BuildRun(planes: false);
        var items = new Dictionary<ItemEntity, int> { [Item(1)] = coins, [Item(8)] = bombs };
        var piece = f.Roads.RoadAction.SpawnNewRoad(LocalDataMgr.Instance.GetStraightRoadData(8), items, zones.Split(','));
        var action = piece.GetComponent<RoadItemZonesAction>();
        f.Roads.Spawns.Flush(); // the items are made a few a frame: all of them now
        // Items are not made up elsewhere when a zone is off: of the 9 asked for, two zones take 5
        // and one takes 3.
        Assert.Equal(placed, action.BounceItems.Count + action.Obstacles.Count);
        // Counts the zones the piece has, not those in use: it stays 4 even when the script lists
        // one.
        Assert.Equal(4, action.ZoneTotalCount);
        foreach (var o in action.BounceItems.Concat(action.Obstacles))
        {
            Assert.True(o.activeSelf);
            float y = o.transform.position.Y;
            Assert.True(y == -1.8f || y == -2f, $"item at height {y}");
        }
    }

    [Fact]
    public void Zone_WithThreeSlots_AskedForFour_PlacesThree()
    {
        using var f = new RunFixture(5).BuildRun(planes: false);
        var piece = f.Roads.RoadAction.SpawnNewRoad(LocalDataMgr.Instance.GetStraightRoadData(8), new Dictionary<ItemEntity, int>(), new[] { "1" });
        var zone = piece.GetComponentInChildren<ItemZoneBehaviour>();
        var slots = zone.GetComponentsInChildren<RoadSpawnSlot>();
        // Slots past the third are switched off before the zone collects its slots again, so the
        // new list holds three.
        for (int i = 3; i < slots.Length; i++) slots[i].gameObject.SetActive(false);
        zone.ClearItemSpawnPoints();
        Assert.Equal(3, zone.GetAllSpawnSlotsCount());
        int placed = 0;
        // Each placed item uses up a slot, so the fourth request must return null.
        for (int i = 0; i < 4; i++) if (zone.SpawnBounceItem(Item(1)) != null) placed++;
        Assert.Equal(3, placed);
        zone.ClearItemSpawnPoints(); // collected again: each slot listed once
        Assert.Equal(3, zone.GetAllSpawnSlotsCount());
    }

    [Fact]
    public void Items_LieFiveToTenFromTheirSlot_AheadAboutSixTimesInTen()
    {
        using var f = new RunFixture(6).BuildRun(planes: false);
        var piece = f.Roads.RoadAction.SpawnNewRoad(LocalDataMgr.Instance.GetStraightRoadData(8), new Dictionary<ItemEntity, int>(), new[] { "1" });
        var zone = piece.GetComponentInChildren<ItemZoneBehaviour>();
        int ahead = 0, n = 0;
        for (int round = 0; round < 300; round++)
        {
            // Positions are copied before the spawn, which takes a slot out of use.
            var slotsZ = zone.ItemSpawnPoints.Select(s => s.transform.position).ToList();
            var item = zone.SpawnBounceItem(Item(1));
            var p = item.transform.position;
            // Several slots can share the item's x, so the source is taken as the nearest one at
            // least 5 away. With slots at z 0 and 10 and an item at 7, the gaps are 7 and -3; -3
            // is too short, so 7 is used.
            float d = slotsZ.Where(s => s.X == p.X).Select(s => p.Z - s.Z).OrderBy(MathF.Abs).First(x => MathF.Abs(x) >= 5f - 1e-3f);
            Assert.InRange(MathF.Abs(d), 5f - 1e-3f, 10f + 1e-3f);
            if (d > 0) ahead++;
            n++;
            // Returning the item and collecting the slots again gives each round a full zone.
            GameObjPool.Instance.DestroyObj(item, PoolName.BounceItem);
            zone.ClearItemSpawnPoints();
        }
        // Over 300 rounds this allows 150 to 210 items ahead, a band wide enough for the spread of
        // a random draw.
        Assert.InRange(ahead / (float)n, 0.5f, 0.7f);
    }

    [Fact]
    public void Planes_LandLengthMinusEightAfterThePrevious_AndGetSceneryOnTheGround()
    {
        using var f = new RunFixture(8).BuildRun();
        f.Step();
        var planes = f.Roads.PlaneAction;
        float len = planes.GetPlaneLength(f.InitPlane);
        Assert.Equal(200f, len);
        var p1 = planes.SpawnNewPlane();
        var p2 = planes.SpawnNewPlane();
        // With a length of 200 the steps are 192, so the planes land at 192 and 384.
        Assert.Equal(len - 8f, p1.transform.localPosition.Z, 3);
        Assert.Equal(2 * (len - 8f), p2.transform.localPosition.Z, 3);
        Assert.Equal(new Vector3(-90f, -1.9f, p1.transform.localPosition.Z), p1.transform.localPosition);
        // Two spawns on, the plane due to be retired is still the initial one.
        Assert.Same(f.InitPlane, planes.NeedDestroyPlane);

        var env = p1.GetComponent<PlaneEnvZoneAction>();
        // Scenery is made a few a frame: flushing what was asked for shows what a plane has asked for so far.
        f.Roads.Spawns.Flush();
        Assert.Empty(env.EnvItems);
        // Ten frames are about 0.17 s, short of the delay; the 15 that follow bring it to about
        // 0.42 s, past it.
        f.Step(10);
        f.Roads.Spawns.Flush();
        Assert.Empty(env.EnvItems);
        f.Step(15); // 0.3 s after its first frame
        f.Roads.Spawns.Flush();
        Assert.NotEmpty(env.EnvItems);
        foreach (var zone in env.ItemZones)
            Assert.Equal(4, zone.EnvSpawnPoints.Count);
        foreach (var item in env.EnvItems) Assert.Equal(-2.06f, item.transform.position.Y, 2);

        planes.DespawnPlane(); // retires only the initial plane's (empty) scenery
        Assert.True(p1.activeSelf);
        // Another spawn comes before the second despawn, which then retires p1 and empties its
        // scenery.
        planes.SpawnNewPlane();
        planes.DespawnPlane();
        Assert.False(p1.activeSelf);
        Assert.Empty(env.EnvItems);
        var again = planes.SpawnNewPlane();
        // The same object comes back from the pool, so env below still belongs to the plane being
        // checked.
        Assert.Same(p1, again);
        f.Roads.Spawns.Flush(); // no frame has passed
        Assert.NotEmpty(env.EnvItems); // a reused plane asks for its scenery at once
    }

    // item template, tag the car body reports
    [Theory]
    [InlineData("GameRun/Model/BounceItem/Coin", "BounceCoin", "CoinBounceCtrl", 1)]
    [InlineData("GameRun/Model/BounceItem/Timer", "BounceTimer", "TimerBounceCtrl", 1)]
    [InlineData("GameRun/Model/BounceItem/Nitrogen", "BounceNitrogen", "NitrogenBounceCtrl", 1)]
    [InlineData("GameRun/Model/Obstacle/ObstacleCar01", "ObstacleCar", "ObstacleCtrl", 2)]
    [InlineData("GameRun/Model/Obstacle/ObstacleCar02", "ObstacleCar", "ObstacleCtrl", 2)]
    [InlineData("GameRun/Model/Obstacle/ObstacleTruck01", "ObstacleCar", "ObstacleCtrl", 2)]
    [InlineData("GameRun/Model/Obstacle/RoadBlock", "ObstacleRoadBlock", "ObstacleCtrl", 0)]
    [InlineData("GameRun/Model/Obstacle/Bomb", "ObstacleBomb", null, 0)]
    public void EveryHit_ReportsTheTag_WithTheControllerWhereTheRulesLook(string path, string tag, string ctrl, int levelsUp)
    {
        using var f = new RunFixture(9).BuildRun(planes: false);
        var hits = new List<Dictionary<string, object>>();
        // The sensor refills one map for every hit: keep a copy of each.
        f.On(ObserverEventContent.ObjCollider, p => hits.Add(new Dictionary<string, object>((Dictionary<string, object>)p)));
        var item = RunFixture.Spawn(path);
        // Straight ahead of the car, which starts at x 0 and z 0, at the height for its kind.
        item.transform.position = new Vector3(0f, path.Contains("Bounce") ? -1.8f : -2f, 30f);
        f.Step();
        // Minimum, maximum and current speed are made equal so the car cannot speed up or slow
        // down; the two seconds stepped below carry it well past z 30.
        f.Move.MinMoveSpeed = f.Move.MaxMoveSpeed = f.Move.MoveSpeed = 60f;
        f.Player.LaunchCar();
        f.Step(120);
        // Exactly one hit may carry this tag; hits with other tags are allowed.
        var hit = Assert.Single(hits, h => (string)h["ColliderTag"] == tag);
        var t = (Transform)hit["ColliderTran"];
        // Climbs from the reported collider to the object that holds the controller: one parent
        // for a coin, two for an obstacle car, none for a road block.
        for (int i = 0; i < levelsUp; i++) t = t.parent;
        // Matched by type name, as the row gives a string; the bomb's row has null and checks the
        // tag alone.
        if (ctrl != null) Assert.Contains(t.gameObject.Components, c => c.GetType().Name == ctrl);
    }

    [Fact]
    public void Obstacle_FliesForResetTime_ThenHides_AndShowsAgainWhenPlaced()
    {
        using var f = new RunFixture(9);
        var o = RunFixture.Spawn("GameRun/Model/Obstacle/RoadBlock");
        f.Step();
        var ctrl = o.GetComponent<ObstacleCtrl>();
        var start = o.transform.position;
        ctrl.ColliderFly(new Vector3(0, 0, -5));
        // Half a second in, the obstacle is still up and visible; the 40 frames after that bring
        // it to about 1.17 s, when it must be hidden.
        f.Step(30);
        Assert.True(o.activeSelf);
        Assert.True(o.transform.position.Y > start.Y);
        f.Step(40);
        Assert.False(o.activeSelf);
        Assert.False(ctrl.IsFly);
        o.transform.position = new Vector3(0, -2, 50);
        o.SetActive(true);
        // Two seconds are longer than the flight lasted, so a leftover reset would have hidden it
        // by now.
        f.Step(120);
        Assert.True(o.activeSelf); // no reset left over from the flight
        Assert.Equal(new Vector3(0, -2, 50), o.transform.position);
    }

    [Fact]
    public void HitEffectPool_IsMadeAsTheRunLoads_AndTheFirstHitUsesIt_AndTheNextRunGetsItsOwn()
    {
        // Outlives the first fixture so that the pool of the second run can be compared with it.
        SpawnPool first;
        using (var f = new RunFixture(9).BuildRun())
        {
            var pool = GameObjPool.Instance.GetPool(PoolName.HitEffect);
            Assert.NotNull(pool);
            // Must draw from the pool already made under this name and not start another.
            var fx = GameObjPool.Instance.CreateObj(Resources.Load("GameRun/Effect/HitEffect"), PoolName.HitEffect, null);
            Assert.Same(pool, GameObjPool.Instance.GetPool(PoolName.HitEffect));
            Assert.True(pool.Owns(fx.transform));
            first = pool;
        }
        using (var g = new RunFixture(9).BuildRun())
            Assert.NotSame(first, GameObjPool.Instance.GetPool(PoolName.HitEffect));
    }

    [Fact]
    public void Effect_AsksToBeReturned_OneSecondAfterSpawn()
    {
        using var f = new RunFixture(9);
        f.Record(ObserverEventContent.EffectDespawn);
        var fx = GameObjPool.Instance.CreateObj(Resources.Load("GameRun/Effect/HitEffect"), PoolName.HitEffect, null);
        fx.GetComponent<EffectCtrl>().Spawn();
        // 55 frames are about 0.92 s, just short of the second; ten more reach about 1.08 s.
        f.Step(55);
        Assert.Empty(f.Events);
        f.Step(10);
        Assert.Same(fx, Assert.Single(f.Events).param);
    }

    [Fact]
    public void AnEffectGoneWithItsScene_IsNotSentBackByItsOldTimer_WhenAPoolReusesItsObjects()
    {
        using var f = new RunFixture(9);
        f.Record(ObserverEventContent.EffectDespawn);
        var template = Resources.Load("GameRun/Effect/HitEffect");
        var fx = GameObjPool.Instance.CreateObj(template, PoolName.HitEffect, null);
        fx.GetComponent<EffectCtrl>().Spawn();
        f.Step(30);
        // Half a second on the run ends: the pools go with the scene, and the next run's pool is made of their objects.
        var group = GameObjPool.Instance.GetPool(PoolName.HitEffect).group;
        // The group was read before this call because it is reached through the pool being
        // cleared.
        GameObjPool.Instance.ClearPool();
        EngineObject.Destroy(group.gameObject);
        f.Step();
        // The variable still holds its reference: comparing with null reports a destroyed object,
        // and fx is used again below.
        Assert.True(fx == null);
        GameObjPool.Instance.CreateObj(template, PoolName.HitEffect, null);
        // Without this the test would prove nothing, since an old timer can only mislead if its
        // object is in use again.
        Assert.True(GameObjPool.Instance.GetPool(PoolName.HitEffect).Owns(fx.transform), "the effect's objects were not reused");
        // 30 + 1 + 60 frames put the clock at about 1.5 s after the spawn.
        f.Step(60); // past the second the old timer counted
        Assert.Empty(f.Events);
    }
}
