/*
 * Checks named pools that hand out instances of a template and take them back for reuse. A test
 * builds a World first, since templates, groups and pools live in its scene, then makes a pool
 * through w.Pools or the static SpawnPools. Template gives an inactive prefab and Settings wraps
 * it with its preload and cull numbers; CreatePrefabPool registers the result, and Spawn and
 * Despawn then move instances between the spawned and despawned sides. World.Step drives what
 * depends on time: the culling passes, and the frame that a test lets go by after Destroy before
 * it looks at the outcome.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Pool;

/// <summary>
/// xUnit runs classes that share a collection name one after another, not in parallel with each
/// other.
/// </summary>
[Collection("Allocation")]
public class SpawnPoolTests
{
    /// <summary>
    /// One frame, for tests that need only a frame to pass. The culling tests step by 0.05 s
    /// instead, because they count seconds.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A template kept inactive so it never runs itself, like a loaded one.</summary>
    static GameObject Template(string name = "Coin")
    {
        var t = new GameObject(name);
        // The pose is deliberately not neutral: a Spawn that kept it would give a local position
        // of (3, 4, 5) and a 90 degree turn, and the origin checks would fail.
        t.transform.localPosition = new Vector3(3, 4, 5);
        t.transform.localRotation = MathUtil.Euler(0, 90, 0);
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// The defaults sit exactly on the cull threshold, 5 preloaded with cullAbove 5, so a test that
    /// leaves them alone has no surplus and loses no instance while it steps.
    /// </summary>
    static PrefabPool Settings(GameObject prefab, int preload = 5, bool cull = true, int above = 5, float delay = 2f, int perPass = 2) =>
        new(prefab) { preloadAmount = preload, cullDespawned = cull, cullAbove = above, cullDelay = delay, cullMaxPerPass = perPass };

    /// <summary>
    /// Goes through the static SpawnPools instead of w.Pools. That the group lands in w.ActiveScene
    /// shows that the static calls act on the World built just before.
    /// </summary>
    [Fact]
    public void Create_MakesGroupNamedAfterPool_InActiveScene_AndRegistersByName()
    {
        var w = new World(1);
        var pool = SpawnPools.Create("Road");
        Assert.Equal("Road", pool.group.name);
        Assert.Same(w.ActiveScene, pool.group.gameObject.scene);
        Assert.True(SpawnPools.TryGet("Road", out var found));
        Assert.Same(pool, found);
        Assert.False(SpawnPools.TryGet("Plane", out _));

        // The group is an ordinary transform, so a caller may hang it under an object of its own
        // and it stays there.
        var parent = new GameObject("Holder");
        pool.group.SetParent(parent.transform, false);
        Assert.Same(parent.transform, pool.group.parent);
    }

    [Fact]
    public void Preload_CreatesInactiveInstancesUnderGroup()
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("BounceItem");
        var pp = pool.CreatePrefabPool(Settings(tpl, preload: 5));
        // The counts are read without a Step in between, so preloading has to finish inside
        // CreatePrefabPool.
        Assert.Equal(5, pp.DespawnedCount);
        Assert.Equal(0, pp.SpawnedCount);
        // Exactly 5 children also means that the template itself is not moved under the group.
        Assert.Equal(5, pool.group.childCount);
        foreach (var t in pp.Despawned) Assert.False(t.gameObject.activeSelf);
    }

    [Fact]
    public void Spawn_ReturnsActiveInstanceAtGroupOrigin_WithNoRotation_AndCreationCallbackRuns()
    {
        var w = new World(1);
        var tpl = Template();
        // Must be added before CreatePrefabPool, so that the preloaded copies carry the counter as
        // well.
        var rec = tpl.AddComponent<AwakeCounter>();
        var pool = w.Pools.Create("Obstacle");
        // Moves the group off the world origin so that local and world zero differ. The instance
        // has to sit at local zero, which is (10, 0, 0) in the world.
        pool.group.position = new Vector3(10, 0, 0);
        pool.CreatePrefabPool(Settings(tpl, preload: 2));

        var t = pool.Spawn(tpl);
        Assert.NotNull(t);
        Assert.True(t.gameObject.activeInHierarchy);
        Assert.Same(pool.group, t.parent);
        Assert.Equal(Vector3.Zero, t.localPosition);
        Assert.Equal(Quaternion.Identity, t.localRotation);
        // The copy was made ahead of time but handed out active, and Awake has run once, neither
        // skipped nor repeated. The template is never activated, so its own counter stays at 0.
        Assert.Equal(1, t.GetComponent<AwakeCounter>().Awakes);
        Assert.Equal(0, rec.Awakes);
    }

    [Fact]
    public void DespawnThenSpawn_ReusesSameInstance_ActiveAgain_AtOrigin()
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("Road");
        // With no preload the first Spawn has to create the instance, and the second can return
        // the same one only by reusing it.
        pool.CreatePrefabPool(Settings(tpl, preload: 0));
        var a = pool.Spawn(tpl);
        // Position and parent are both changed while the instance is out. The later checks fail
        // unless Despawn brings it back under the group and the next Spawn resets its local
        // position.
        a.position = new Vector3(1, 2, 3);
        var foreign = new GameObject("Piece");
        a.SetParent(foreign.transform);

        Assert.True(pool.Despawn(a));
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(pool.group, a.parent); // a foreign parent cannot take it along when destroyed

        var b = pool.Spawn(tpl);
        Assert.Same(a, b);
        Assert.True(b.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, b.localPosition);
        // One instance in total after two spawns: the second call created nothing.
        Assert.Equal(1, pool.GetPrefabPool(tpl).TotalCount);
    }

    [Fact]
    public void UnknownTemplate_IsRegisteredWithDefaults_OnFirstSpawn()
    {
        var w = new World(1);
        var coin = Template("Coin");
        var bomb = Template("Bomb");
        var pool = w.Pools.Create("BounceItem");
        pool.CreatePrefabPool(Settings(coin));

        // Bomb was never given to CreatePrefabPool, so this call has to register it and create its
        // first instance.
        var t = pool.Spawn(bomb);
        Assert.NotNull(t);
        // Only the start of the name is compared, which leaves room for a suffix on the instance's
        // name.
        Assert.StartsWith("Bomb", t.name);
        var pp = pool.GetPrefabPool(bomb);
        Assert.NotNull(pp);
        Assert.False(pp.cullDespawned);
        Assert.Equal(1, pp.SpawnedCount);
    }

    /// <summary>
    /// These are only names; the switch in the test acts them out once its World, template and pool
    /// exist.
    /// </summary>
    public static TheoryData<string> UnsuppliableCases => new() { "null template", "destroyed template", "dead pool" };

    [Theory]
    [MemberData(nameof(UnsuppliableCases))]
    public void Spawn_ReturnsNone_WhenPoolCannotSupply(string kind)
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("HitEffect");
        GameObject ask = tpl;
        // After Destroy the variables still hold their C# references, so Spawn gets a non-null
        // argument, or is called on a non-null pool, whose engine object is gone. The Step lets
        // the destruction take effect first.
        switch (kind)
        {
            case "null template": ask = null; break;
            case "destroyed template": EngineObject.Destroy(tpl); w.Step(Dt); break;
            case "dead pool": EngineObject.Destroy(pool.group.gameObject); w.Step(Dt); break;
        }
        Assert.Null(pool.Spawn(ask));
    }

    [Fact]
    public void PoolWhoseSceneWasUnloaded_IsDead_AndNoLongerFoundByName()
    {
        var w = new World(1);
        var scene = w.ActiveScene;
        var pool = w.Pools.Create("Plane");
        Assert.True(pool.IsAlive);
        w.RemoveScene(scene);
        // Both answers are checked before any frame has run, so a pool counts as dead as soon as
        // its scene goes. The entry itself need only have left Count after the next Step.
        Assert.False(pool.IsAlive);
        Assert.False(w.Pools.TryGet("Plane", out _));
        w.Step(Dt);
        Assert.Equal(0, w.Pools.Count);

        // A fresh pool of that name can be made in the new active scene.
        var again = w.Pools.Create("Plane");
        Assert.True(again.IsAlive);
        Assert.Same(again, w.Pools.Find("Plane"));
    }

    [Fact]
    public void CreateAgainUnderSameName_ReplacesLookup_OldPoolStillWorks()
    {
        var w = new World(1);
        var tpl = Template();
        var old = w.Pools.Create("Road");
        var fresh = w.Pools.Create("Road");
        Assert.Same(fresh, w.Pools.Find("Road"));
        // The old pool loses its name but not its group, so code that still holds it can spawn
        // from it, even a template it has not seen before.
        Assert.NotNull(old.Spawn(tpl));
    }

    /// <summary>
    /// With 9 instances, cullAbove 5, 2 per pass and a 2 s delay, passes fall at 2 s and 4 s: 9, 7,
    /// 5, then the surplus is 0. In the row with 6 instances a pass may take 3, but the surplus is
    /// 6 - 5 = 1, so one goes.
    /// </summary>
    [Theory]
    // instances, cullAbove, perPass, delay, seconds stepped, expected instances left
    [InlineData(9, 5, 2, 2f, 1.9f, 9)]  // no pass before the delay
    [InlineData(9, 5, 2, 2f, 2.1f, 7)]  // one pass: at most perPass
    [InlineData(9, 5, 2, 2f, 4.1f, 5)]  // two passes: down to cullAbove
    [InlineData(9, 5, 2, 2f, 9.0f, 5)]  // never below cullAbove
    [InlineData(6, 5, 3, 2f, 2.1f, 5)]  // a pass takes no more than the surplus
    [InlineData(5, 5, 2, 2f, 9.0f, 5)]  // at the threshold nothing is culled
    public void Culling_DestroysSurplusInactiveInstances_PerPass(int instances, int above, int perPass, float delay, float seconds, int expected)
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("EnvItem");
        var pp = pool.CreatePrefabPool(Settings(tpl, preload: instances, above: above, delay: delay, perPass: perPass));
        // A copy of the list, because pp.Despawned shrinks as instances are culled and the
        // destroyed ones must still be countable at the end.
        var kept = pp.Despawned.ToArray();
        // Rounding matters: a quotient that comes out just under a whole number would lose a frame
        // in the cast. 2.1 s gives 42 frames, 1.9 s gives 38.
        int frames = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++) w.Step(0.05f);
        Assert.Equal(expected, pp.TotalCount);
        Assert.Equal(expected, pool.group.childCount);
        // A destroyed object compares equal to null although the reference remains, so this counts
        // the snapshot entries that were really destroyed and not merely dropped from the list.
        Assert.Equal(instances - expected, kept.Count(t => t == null));
    }

    [Fact]
    public void Culling_NeverTouchesSpawnedInstances_AndIsOffWithoutCullSwitch()
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("Obstacle");
        // Four instances against a threshold of 1 leave a surplus of 3, but all of them are
        // spawned. The 20 frames last 1 s, ten times the delay, so passes have had time to come
        // due.
        var pp = pool.CreatePrefabPool(Settings(tpl, preload: 0, above: 1, perPass: 10, delay: 0.1f));
        var spawned = Enumerable.Range(0, 4).Select(_ => pool.Spawn(tpl)).ToArray();
        for (int i = 0; i < 20; i++) w.Step(0.05f);
        Assert.All(spawned, t => Assert.True(t != null && t.gameObject.activeSelf));

        var tpl2 = Template("Tree");
        // Here 8 idle instances stand over a threshold of 1 for the same second, so only the cull
        // switch keeps them.
        var off = pool.CreatePrefabPool(Settings(tpl2, preload: 8, cull: false, above: 1, delay: 0.1f));
        for (int i = 0; i < 20; i++) w.Step(0.05f);
        Assert.Equal(8, off.TotalCount);
    }

    [Fact]
    public void Despawn_IgnoresNoneForeignAndRepeated()
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("Road");
        var t = pool.Spawn(tpl);
        // The cast fixes which overload of Despawn a bare null goes to.
        Assert.False(pool.Despawn((Transform)null));
        Assert.False(pool.Despawn(new GameObject("Stranger").transform));
        Assert.True(pool.Despawn(t));
        // A second return is answered with true but must not list the instance twice, or two later
        // spawns would hand out the same object. The count of 1 checks that.
        Assert.True(pool.Despawn(t));
        Assert.Equal(1, pool.GetPrefabPool(tpl).DespawnedCount);
    }

    [Fact]
    public void InstanceDestroyedElsewhere_IsDropped_AndNotReturnedBySpawn()
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("Road");
        var a = pool.Spawn(tpl);
        pool.Despawn(a);
        // Destroyed while it waits in the pool, so the pool still lists it when the next Spawn
        // looks for a free instance.
        EngineObject.Destroy(a.gameObject);
        w.Step(Dt);
        var b = pool.Spawn(tpl);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        // The dead instance has left the total and only its replacement is counted.
        Assert.Equal(1, pool.GetPrefabPool(tpl).TotalCount);
    }

    [Fact]
    public void SpawnAndDespawnOfExistingInstances_DoNotAllocate()
    {
        var w = new World(1);
        var tpl = Template();
        var pool = w.Pools.Create("Road");
        // Four preloaded instances match the four taken per round, so no round has to create one.
        pool.CreatePrefabPool(Settings(tpl, preload: 4));
        var held = new Transform[4];
        // Two unmeasured rounds let one-time costs, such as lists growing to their size, fall
        // before the measurement.
        for (int warm = 0; warm < 2; warm++)
        {
            for (int i = 0; i < 4; i++) held[i] = pool.Spawn(tpl);
            for (int i = 0; i < 4; i++) pool.Despawn(held[i]);
        }
        // The counter covers this thread only, so tests on other threads do not disturb it. The
        // 100 rounds make 400 spawns and 400 despawns, and a single allocated byte fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
        {
            for (int i = 0; i < 4; i++) held[i] = pool.Spawn(tpl);
            for (int i = 0; i < 4; i++) pool.Despawn(held[i]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts per instance how often Awake ran; a copy starts with its own count.
    /// </summary>
    public sealed class AwakeCounter : ScriptComponent
    {
        public int Awakes;
        protected override void Awake() => Awakes++;
    }
}
