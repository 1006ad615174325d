using NitroLane.Engine;
using NitroLane.Tests.Content;

namespace NitroLane.Tests.Frame;

/// <summary>
/// Pool work moved out of the frames of a burst: instances retired behind the view go back a few a frame yet
/// leave the pool as an immediate hand-back would, and a run's fresh pool grows back in quiet frames to what
/// earlier runs needed, in the objects kept of them, building nothing.
/// </summary>
[Collection("Allocation")]
public class PoolSpreadTests
{
    const string Coin = "GameRun/Model/BounceItem/Coin";
    const string Tree = "GameRun/Model/EnvItem/EnvTree1";
    const float Dt = 1f / 60f;

    static List<GameObject> Take(GameObject template, PoolName pool, int n)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < n; i++) list.Add(GameObjPool.Instance.CreateObj(template, pool, null));
        return list;
    }

    // retired, then instances still out after each frame's share
    [Theory]
    [InlineData(20, "12,4,0")]
    [InlineData(8, "0")]
    [InlineData(3, "0")]
    public void Retired_GoBackABudgetAFrame_OldestFirst(int retired, string outAfterEachFrame)
    {
        using var cw = new ContentWorld();
        var template = cw.Template(Tree);
        var pools = GameObjPool.Instance;
        var items = Take(template, PoolName.EnvItem, retired);
        foreach (var item in items) pools.Retire(item, PoolName.EnvItem);
        Assert.All(items, i => Assert.True(i.activeSelf));
        Assert.Equal(retired, pools.RetiredCount);
        var left = new List<int>();
        while (pools.RetiredCount > 0 && left.Count < 10)
        {
            pools.ReturnRetired(GameObjPool.RetireBudget);
            left.Add(items.Count(i => i.activeSelf));
            // Oldest first: whatever is still out is the newest of them.
            Assert.All(items.Take(retired - left[^1]), i => Assert.False(i.activeSelf));
        }
        Assert.Equal(outAfterEachFrame, string.Join(",", left));
        // Back in the pool in the order retired, as if each had been handed back at once.
        var despawned = pools.GetPool(PoolName.EnvItem).GetPrefabPool(template).Despawned;
        Assert.Equal(items.Select(i => i.transform), despawned.Skip(despawned.Count - retired));
    }

    // what the pool is asked next while instances wait to go back
    [Theory]
    [InlineData("spawn")]
    [InlineData("hand back")]
    [InlineData("clear")]
    public void Retired_GoBackFirst_WhenTheirPoolIsUsed(string next)
    {
        using var cw = new ContentWorld();
        var template = cw.Template(Tree);
        var pools = GameObjPool.Instance;
        var items = Take(template, PoolName.EnvItem, 4);
        var other = pools.CreateObj(template, PoolName.EnvItem, null);
        var pp = pools.GetPool(PoolName.EnvItem).GetPrefabPool(template);
        foreach (var item in items) pools.Retire(item, PoolName.EnvItem);
        switch (next)
        {
            case "spawn":
                // The newest handed back is the one handed out, as without the wait.
                Assert.Same(items[^1], pools.CreateObj(template, PoolName.EnvItem, null));
                Assert.All(items.Take(3), i => Assert.False(i.activeSelf));
                break;
            case "hand back":
                pools.DestroyObj(other, PoolName.EnvItem);
                Assert.Equal(items.Append(other).Select(i => i.transform), pp.Despawned.Skip(pp.DespawnedCount - 5));
                break;
            case "clear":
                pools.ClearPool();
                Assert.All(items, i => Assert.False(i.activeSelf));
                break;
        }
        Assert.Equal(0, pools.RetiredCount);
    }

    // what became of the pool an instance was retired from before it went back
    [Theory]
    [InlineData("replaced by a new pool of its name")]
    [InlineData("gone with its scene")]
    public void Retired_GoBackOnlyToThePoolTheyCameFrom_WhileItStands(string fate)
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(Tree);
        var pools = GameObjPool.Instance;
        var first = Take(template, PoolName.EnvItem, 6);
        var old = pools.GetPool(PoolName.EnvItem);
        pools.Retire(first[0], PoolName.EnvItem);
        if (fate == "gone with its scene")
        {
            w.RemoveScene(w.ActiveScene);
            w.Step(Dt);
        }
        // The next pool of the name; after a scene change its instances are made in the objects kept of the old ones.
        pools.CreatePool(template, PoolName.EnvItem, null);
        var next = Take(template, PoolName.EnvItem, 6);
        pools.ReturnAllRetired();
        Assert.Equal(0, pools.RetiredCount);
        Assert.All(next, i => Assert.True(i.activeSelf));
        if (fate == "gone with its scene")
        {
            Assert.False(old.IsAlive);
            Assert.Contains(next, i => ReferenceEquals(i, first[0])); // its objects serve the new pool, untouched
        }
        else
        {
            Assert.False(first[0].activeSelf);
            Assert.Contains(first[0].transform, old.GetPrefabPool(template).Despawned);
        }
    }

    /// <summary>A pool of the name that held <paramref name="most"/> instances at once, gone with its scene; a fresh one registered in its place.</summary>
    static (SpawnPool pool, PrefabPool pp) AfterARun(World w, GameObject template, int most, PrefabPool registration, bool copyAhead = true)
    {
        var first = w.Pools.Create("Spread");
        var held = new List<Transform>();
        for (int i = 0; i < most; i++) held.Add(first.Spawn(template));
        w.Step(Dt);
        w.RemoveScene(w.ActiveScene);
        w.Step(Dt);
        Assert.Equal(most, w.Recycler.CountOf(template.m_TemplateKey));
        if (copyAhead) w.Pools.Reserve(template, 1); // as the next run loads
        var pool = w.Pools.Create("Spread");
        var pp = pool.CreatePrefabPool(registration);
        return (pool, pp);
    }

    // instances a run held at once, what the next run's registration culls above (0: no culling) → instances it grows to
    [Theory]
    [InlineData(6, 0, 6)]
    [InlineData(6, 3, 3)]
    [InlineData(1, 0, 1)]
    public void FreshPool_GrowsAheadOneACall_ToWhatTheLastRunHeld_BuildingNothing(int most, int cullAbove, int grown)
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(Coin);
        var registration = new PrefabPool(template) { preloadAmount = 1, cullDespawned = cullAbove > 0, cullAbove = cullAbove, cullDelay = 2f, cullMaxPerPass = 2 };
        var (pool, pp) = AfterARun(w, template, most, registration);
        Assert.Equal(1, pp.TotalCount);
        int built = w.PoolGrowths;
        int calls = 0;
        while (pool.GrowAhead() && calls < 20) calls++;
        Assert.Equal(grown - 1, calls);
        Assert.Equal(grown, pp.TotalCount);
        Assert.Equal(grown, pp.DespawnedCount);
        Assert.Equal(built, w.PoolGrowths);
        Assert.All(pp.Despawned, t => Assert.False(t.gameObject.activeSelf));
        // Nothing more is wanted once grown, and culling (when on) finds nothing above its line.
        for (int i = 0; i < 200; i++) w.Step(Dt);
        Assert.Equal(grown, pp.TotalCount);
    }

    [Fact]
    public void KeptCopiesNotCopiedAhead_AreNotGrownInto()
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(Coin);
        var (pool, pp) = AfterARun(w, template, 4, new PrefabPool(template), copyAhead: false);
        Assert.False(pool.GrowAhead());
        Assert.Equal(1, pp.TotalCount);
        w.Pools.Reserve(template, 1);
        Assert.True(pool.GrowAhead());
    }

    [Fact]
    public void GrownCopies_WaitBehindTheOnesHandedBack_AndServeAsFreshCopies()
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(Coin);
        var (pool, pp) = AfterARun(w, template, 4, new PrefabPool(template));
        var used = pool.Spawn(template);
        w.Step(Dt);
        pool.Despawn(used);
        while (pool.GrowAhead()) { }
        Assert.Equal(4, pp.TotalCount);
        Assert.Same(used, pool.Spawn(template));
        var grown = new[] { pool.Spawn(template), pool.Spawn(template), pool.Spawn(template) };
        Assert.Equal(0, w.Recycler.CountOf(template.m_TemplateKey));
        var fresh = pool.Spawn(template).gameObject; // nothing kept is left: a new copy
        foreach (var t in grown)
        {
            Assert.True(t.gameObject.activeInHierarchy);
            var problems = new List<string>();
            GraphComparer.Compare(t.gameObject, fresh, problems);
            Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
        }
    }

    [Theory]
    [InlineData("GameRun/Model/Road/Complete/RoadStraight01")]
    [InlineData("GameRun/Model/BounceItem/Coin")]
    [InlineData("GameRun/Effect/HitEffect")]
    public void KeptCopies_CopiedAheadWhileLoading_StayDestroyedAndJoinNothing_ThenServeAsFreshCopies(string path)
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(path);
        // A run's pool held three at once; they went with its scene and are kept.
        var first = w.Pools.Create("Ahead");
        var held = new[] { first.Spawn(template).gameObject, first.Spawn(template).gameObject, first.Spawn(template).gameObject };
        w.Step(Dt);
        w.RemoveScene(w.ActiveScene);
        w.Step(Dt);
        int meshes = w.Renderables.MeshRendererCount, particles = w.Renderables.ParticleSystemCount;

        w.Pools.Reserve(template, 1); // the next run loads: the kept copies get the template now
        Assert.Equal(3, w.Recycler.CountOf(template.m_TemplateKey));
        Assert.All(held, h => Assert.True(h == null, "a kept copy reads alive before a pool took it"));
        Assert.Equal(meshes, w.Renderables.MeshRendererCount);
        Assert.Equal(particles, w.Renderables.ParticleSystemCount);

        var pool = w.Pools.Create("Ahead");
        var taken = new[] { pool.Spawn(template).gameObject, pool.Spawn(template).gameObject, pool.Spawn(template).gameObject };
        Assert.Equal(0, w.Recycler.CountOf(template.m_TemplateKey));
        Assert.All(taken, t => Assert.Contains(t, held));
        var fresh = pool.Spawn(template).gameObject;
        foreach (var t in taken)
        {
            Assert.True(t.activeInHierarchy);
            var problems = new List<string>();
            GraphComparer.Compare(t, fresh, problems);
            Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems.Take(40)));
        }
    }

    // A plane casts all of its scenery's ground rays before the items made at once join the scene: right only
    // while scenery carries no colliders those rays could hit.
    [Fact]
    public void SceneryTemplates_CarryNoColliders()
    {
        using var cw = new ContentWorld();
        foreach (var path in PlaneZoneBehaviour.EnvItemTemplates)
        {
            var template = cw.Template(path);
            Assert.NotNull(template);
            Assert.Empty(template.GetComponentsInChildren<Collider>(true));
        }
    }

    [Fact]
    public void GameGrowsAhead_OnlyInAFrameThatTookAndHandedBackNothing()
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var settled = cw.Template(Tree);
        var template = cw.Template("GameRun/Model/EnvItem/EnvTree2");
        var pools = GameObjPool.Instance;
        // A run that held six of the second kind at once.
        pools.CreateObj(settled, PoolName.EnvItem, null);
        Take(template, PoolName.EnvItem, 6);
        w.RemoveScene(w.ActiveScene);
        w.Step(Dt);
        pools.Reserve(template); // as the next run loads
        pools.CreateObj(settled, PoolName.EnvItem, null); // the next run's pool
        pools.CreateObj(template, PoolName.EnvItem, null);
        var pp = pools.GetPool(PoolName.EnvItem).GetPrefabPool(template);
        Assert.Equal(1, pp.TotalCount);
        Assert.False(pools.QuietFrame);
        Assert.False(pools.GrowAhead());
        w.Step(Dt);
        Assert.True(pools.QuietFrame);
        Assert.True(pools.GrowAhead());
        Assert.Equal(2, pp.TotalCount);
    }
}
