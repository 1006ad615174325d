using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>Bursts of pool spawns made a few a frame: the budget, the order, what must be made at once, cancelling.</summary>
public class SpawnQueueTests
{
    const string Coin = "GameRun/Model/BounceItem/Coin";
    const string Tree = "GameRun/Model/EnvItem/EnvTree1";

    /// <summary>Keeps what it was given, in order, and puts each object where it was asked for.</summary>
    sealed class Keeper : ISpawnTarget
    {
        public readonly List<(GameObject obj, Vector3 at)> Made = new();

        public void OnSpawned(GameObject obj, in SpawnRequest request)
        {
            obj.transform.position = request.Position;
            Made.Add((obj, request.Position));
        }
    }

    static SpawnRequest Ask(string path, PoolName pool, float z, ISpawnTarget target) =>
        new() { Template = Resources.Load(path), Pool = pool, Position = new Vector3(0, 0, z), Target = target };

    /// <summary>Leaves the pool with exactly <paramref name="idle"/> copies of the template waiting in it.</summary>
    static void Stock(string path, PoolName pool, int idle)
    {
        var template = Resources.Load(path);
        var pools = GameObjPool.Instance;
        var taken = new List<GameObject>();
        // Take every preloaded copy, then hand back as many as wanted.
        do taken.Add(pools.CreateObj(template, pool, null));
        while (pools.GetPool(pool).GetPrefabPool(template).DespawnedCount > 0);
        while (taken.Count < idle) taken.Add(pools.CreateObj(template, pool, null));
        for (int i = 0; i < idle; i++) pools.DestroyObj(taken[i], pool);
        Assert.Equal(idle, pools.GetPool(pool).GetPrefabPool(template).DespawnedCount);
    }

    // copies waiting in the pool, requests → objects made by each frame
    [Theory]
    [InlineData(20, 7, "2,2,2,1")]  // reused copies cost one each
    [InlineData(0, 3, "1,1,1")]     // a new copy is more than a frame's budget: one a frame
    [InlineData(1, 4, "1,1,1,1")]   // one reused, then a new copy will not fit beside it
    public void Budget_ReusedCopiesTwoAFrame_NewCopiesOneAFrame(int idle, int requests, string perFrame)
    {
        using var f = new RunFixture(3);
        Stock(Coin, PoolName.BounceItem, idle);
        var queue = new SpawnQueue();
        var keeper = new Keeper();
        for (int i = 0; i < requests; i++) queue.Add(Ask(Coin, PoolName.BounceItem, 500 + i, keeper));
        var made = new List<int>();
        while (queue.Pending > 0 && made.Count < 20)
        {
            int before = keeper.Made.Count;
            queue.Tick();
            made.Add(keeper.Made.Count - before);
        }
        Assert.Equal(perFrame, string.Join(",", made));
        Assert.Equal(Enumerable.Range(0, requests).Select(i => 500f + i), keeper.Made.Select(m => m.at.Z));
        Assert.All(keeper.Made, m => Assert.True(m.obj.activeSelf));
    }

    [Fact]
    public void ManyRequests_AreMadeInTheOrderAsked_AcrossTheQueuesGrowth()
    {
        using var f = new RunFixture(3);
        Stock(Coin, PoolName.BounceItem, 200);
        var queue = new SpawnQueue();
        var keeper = new Keeper();
        for (int i = 0; i < 50; i++) queue.Add(Ask(Coin, PoolName.BounceItem, 1000 + i, keeper));
        queue.Tick(); // the front moves on, so the next requests wrap around the ring
        for (int i = 50; i < 150; i++) queue.Add(Ask(Coin, PoolName.BounceItem, 1000 + i, keeper));
        Assert.Equal(150 - SpawnQueue.FrameBudget, queue.Pending);
        for (int frame = 0; frame < 100 && queue.Pending > 0; frame++) queue.Tick();
        Assert.Equal(Enumerable.Range(0, 150).Select(i => 1000f + i), keeper.Made.Select(m => m.at.Z));
    }

    [Fact]
    public void InReach_MadeAtOnce_AfterTheWaitingRequestsOfItsOwnPool_OthersWait()
    {
        using var f = new RunFixture(3);
        Stock(Coin, PoolName.BounceItem, 0);
        Stock(Tree, PoolName.EnvItem, 0);
        var queue = new SpawnQueue();
        var keeper = new Keeper();
        queue.Add(Ask(Tree, PoolName.EnvItem, 900, keeper));
        queue.Add(Ask(Coin, PoolName.BounceItem, 500, keeper));
        queue.Add(Ask(Tree, PoolName.EnvItem, 100, keeper));  // in reach
        queue.Add(Ask(Coin, PoolName.BounceItem, 150, keeper)); // in reach
        queue.Add(Ask(Coin, PoolName.BounceItem, 600, keeper));
        queue.Tick(reachZ: 200);
        // New copies all: the budget adds nothing to what had to be made.
        Assert.Equal(new[] { 900f, 500f, 100f, 150f }, keeper.Made.Select(m => m.at.Z));
        Assert.Equal(1, queue.Pending);

        // Asked for after the frame's turn, inside the reach it had: made on the spot, after its pool's waiting one.
        queue.Add(Ask(Tree, PoolName.EnvItem, 950, keeper));
        queue.Add(Ask(Coin, PoolName.BounceItem, 120, keeper));
        Assert.Equal(new[] { 900f, 500f, 100f, 150f, 600f, 120f }, keeper.Made.Select(m => m.at.Z));
        Assert.Equal(1, queue.Pending);
        queue.Tick();
        Assert.Equal(950f, keeper.Made[^1].at.Z);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Cancel_DropsOnlyThatTargetsRequests()
    {
        using var f = new RunFixture(3);
        Stock(Coin, PoolName.BounceItem, 20);
        var queue = new SpawnQueue();
        var kept = new Keeper();
        var retired = new Keeper();
        for (int i = 0; i < 5; i++)
        {
            queue.Add(Ask(Coin, PoolName.BounceItem, 500 + i, retired));
            queue.Add(Ask(Coin, PoolName.BounceItem, 600 + i, kept));
        }
        queue.Cancel(retired);
        Assert.Equal(5, queue.Pending);
        queue.Flush();
        Assert.Empty(retired.Made);
        Assert.Equal(new[] { 600f, 601f, 602f, 603f, 604f }, kept.Made.Select(m => m.at.Z));
        Assert.Equal(0, queue.Pending);
    }
}
