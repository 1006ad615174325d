/*
 * Checks the shared helpers of the run on small hand-built object trees: GameObjPool, which keeps
 * one pool per PoolName, and BaseOption's child lookup and ground probe, plus a timer tied to its
 * owner. Each test sets up its own RunFixture before touching any of them. Where an object is
 * destroyed, a step follows before the result is checked, because destruction takes effect with
 * the frame. The lookup tests switch log capture on just before the calls, since the logged lines
 * are part of what they check.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>The pools by pool name, and the lookup of a descendant by name.</summary>
public class FrameHelperTests
{
    /// <summary>
    /// Templates are inactive, so an active instance shows that the pool switched it on and did not
    /// merely copy the template's state.
    /// </summary>
    static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Each value names one rule of the pool manager and selects its branch in the switch below.
    /// </summary>
    public enum PoolCase { FirstUseMakesThePool, SecondTemplateInTheSamePool, ReturnedInstanceIsReused, AfterClearANewPool, ReturnOfNoneOrDestroyedIsIgnored, ReturnToUnknownPoolIsIgnored, DeadPoolIsMadeAgain }

    [Theory]
    [InlineData(PoolCase.FirstUseMakesThePool)]
    [InlineData(PoolCase.SecondTemplateInTheSamePool)]
    [InlineData(PoolCase.ReturnedInstanceIsReused)]
    [InlineData(PoolCase.AfterClearANewPool)]
    [InlineData(PoolCase.ReturnOfNoneOrDestroyedIsIgnored)]
    [InlineData(PoolCase.ReturnToUnknownPoolIsIgnored)]
    [InlineData(PoolCase.DeadPoolIsMadeAgain)]
    public void GameObjPool_Cases(PoolCase c)
    {
        using var f = new RunFixture(1);
        var pools = GameObjPool.Instance;
        var a = Template("A");
        var b = Template("B");
        // Every case starts with one live instance of A in the Road pool; first and pool are the
        // references that later checks compare against.
        var first = pools.CreateObj(a, PoolName.Road, null);
        var pool = pools.GetPool(PoolName.Road);
        switch (c)
        {
            case PoolCase.FirstUseMakesThePool:
                Assert.Equal("Road", pool.poolName);
                Assert.True(first.activeSelf);
                Assert.Equal(Vector3.Zero, pool.group.position);
                var pp = pool.GetPrefabPool(a);
                // Five instances are preloaded, and culling is on with a threshold of 5, a delay
                // of 2 and at most 2 per pass.
                Assert.Equal((5, true, 5, 2f, 2), (pp.preloadAmount, pp.cullDespawned, pp.cullAbove, pp.cullDelay, pp.cullMaxPerPass));
                // The total stays at 5 with one instance handed out: it came from the preloaded
                // ones and no sixth was made.
                Assert.Equal(5, pp.TotalCount);
                break;
            case PoolCase.SecondTemplateInTheSamePool:
                var other = pools.CreateObj(b, PoolName.Road, null);
                // Compares the prefix only, so the instance name may carry a suffix after the
                // template's.
                Assert.StartsWith("B", other.name);
                Assert.Same(pool, pools.GetPool(PoolName.Road));
                break;
            case PoolCase.ReturnedInstanceIsReused:
                pools.DestroyObj(first, PoolName.Road);
                Assert.False(first.activeSelf);
                // Must be the very same object, which a newly made copy of A would not be.
                Assert.Same(first, pools.CreateObj(a, PoolName.Road, null));
                Assert.True(first.activeSelf);
                break;
            case PoolCase.AfterClearANewPool:
                pools.ClearPool();
                pools.CreateObj(a, PoolName.Road, null);
                // The old pool object is still referenced here, so the comparison shows that a new
                // one was made and the cleared one was not taken up again.
                Assert.NotSame(pool, pools.GetPool(PoolName.Road));
                break;
            case PoolCase.ReturnOfNoneOrDestroyedIsIgnored:
                pools.DestroyObj(null, PoolName.Road);
                var gone = pools.CreateObj(a, PoolName.Road, null);
                EngineObject.Destroy(gone);
                // After this step the variable still holds a reference, but to a destroyed object,
                // which is a different case from the plain null above.
                f.Step();
                pools.DestroyObj(gone, PoolName.Road);
                // The ignored returns must not have put away another live instance of the same
                // template.
                Assert.True(first.activeSelf);
                break;
            case PoolCase.ReturnToUnknownPoolIsIgnored:
                pools.ClearPool();
                pools.DestroyObj(first, PoolName.Road);
                Assert.True(first.activeSelf);
                // A return must not make a pool as a side effect; only CreateObj does that here.
                Assert.Equal(0, pools.PoolCount);
                break;
            case PoolCase.DeadPoolIsMadeAgain:
                // Destroys the pool's group object behind the manager's back, without ClearPool,
                // so the manager still has an entry for Road and has to notice that it is dead.
                EngineObject.Destroy(pool.group.gameObject);
                f.Step();
                var again = pools.CreateObj(a, PoolName.Road, null);
                Assert.NotNull(again);
                Assert.True(pools.GetPool(PoolName.Road).IsAlive);
                break;
        }
    }

    // search name, expected object path ("" for none), duplicate lines logged
    [Theory]
    [InlineData("Text", "Root/Panel/Text", 1)]     // the later one in pre-order wins
    [InlineData("Root", "Root", 0)]                // the parent itself
    [InlineData("Hidden", "Root/Panel/Hidden", 0)] // inactive objects count
    [InlineData("text", "", 0)]                    // exact, case-sensitive
    [InlineData("Missing", "", 0)]
    public void FindChild_Cases(string name, string expected, int duplicates)
    {
        // The tree in pre-order is Root, Head, Head/Text, Panel, Panel/Text, Hidden. Searching
        // "Text" meets Head/Text first and Panel/Text later, so the second is returned and one
        // duplicate line is logged.
        using var f = new RunFixture(1);
        var root = new GameObject("Root");
        var head = new GameObject("Head"); head.transform.SetParent(root.transform);
        new GameObject("Text").transform.SetParent(head.transform);
        var panel = new GameObject("Panel"); panel.transform.SetParent(root.transform);
        new GameObject("Text").transform.SetParent(panel.transform);
        var hidden = new GameObject("Hidden"); hidden.transform.SetParent(panel.transform); hidden.SetActive(false);
        Log.Capture(true);
        var found = BaseOption.FindChild(root, name);
        // A path is compared, not a name, because both Text objects bear the same name.
        Assert.Equal(expected, found == null ? "" : found.transform.GetPath());
        Assert.Equal(duplicates, Log.Captured.Count(l => l.Contains("在游戏物体下存在不止一个:" + name)));
        Log.Capture(false);
    }

    [Fact]
    public void FindChildT_LogsOnlyWhenNoObjectBearsTheName()
    {
        using var f = new RunFixture(1);
        var root = new GameObject("Root");
        new GameObject("Child").transform.SetParent(root.transform);
        Log.Capture(true);
        // Child exists but has no BoxCollider: the result is null without a log line. This must
        // come first, as the calls after it fill the log.
        Assert.Null(BaseOption.FindChild<BoxCollider>(root, "Child"));
        Assert.Empty(Log.Captured);
        Assert.Null(BaseOption.FindChild<BoxCollider>(root, "Nope"));
        Assert.Contains(Log.Captured, l => l.Contains("在游戏物体Root下面差找不到Nope"));
        // A null parent gives null and a message of its own instead of an exception.
        Assert.Null(BaseOption.FindChild(null, "X"));
        Assert.Contains(Log.Captured, l => l.Contains("找不到X的父对象"));
        Log.Capture(false);
    }

    [Fact]
    public void GroundProbe_HitsTheFirstColliderBelow_OrMinusOne()
    {
        using var f = new RunFixture(1);
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        ground.transform.position = new Vector3(0, -3, 0);
        f.Step();
        // The box is 1 high and centred at -3, so its top lies at -3 + 0.5 = -2.5.
        Assert.Equal(-2.5f, BaseOption.GetGroundYWithRay(new Vector3(0, 5, 0), ""), 3);
        // The box reaches from -5 to 5 in x, so a probe at 50 meets nothing and gives the fallback
        // of -1.
        Assert.Equal(-1f, BaseOption.GetGroundYWithRay(new Vector3(50, 5, 0), ""));
    }

    [Fact]
    public void AttachTimer_IsCancelledWithItsOwner()
    {
        using var f = new RunFixture(1);
        var owner = new GameObject("Owner").AddComponent<RoadSpawnSlot>();
        int fired = 0;
        owner.AttachTimer(0.5f, () => fired++);
        // The owner goes before any step has run, so the timer is still pending; the steps that
        // follow would let it fire if it outlived its owner.
        EngineObject.Destroy(owner.gameObject);
        f.Step(60);
        Assert.Equal(0, fired);
    }
}
