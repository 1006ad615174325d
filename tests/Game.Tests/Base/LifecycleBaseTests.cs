/*
 * Checks the base classes for roles, singletons and small utility components by stepping a real
 * engine world frame by frame. Probe subclasses append the name of each hook to a shared trail,
 * and the tests compare that trail with the expected order. Most set-ups follow one pattern: make
 * the object inactive, add and fill in the component, activate the object, then step the world.
 * Each test gets its own world, shut down in Dispose, and the helper Run reaches the world through
 * World.Current.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Base;

public sealed class HookTrail : List<string> { }

/// <summary>
/// Records each hook, calling the base first where the base has work to do. That call order shows
/// in the trail: base.OnStart runs OnInit before "OnStart" is added, and base.OnBeforeDestroy runs
/// DestroySelf before "OnBeforeDestroy" is added.
/// </summary>
public class TrailAction : AbstractRoleAction
{
    /// <summary>
    /// May stay null: the hooks then record nothing instead of throwing.
    /// </summary>
    public HookTrail Trail;
    public override void OnAwake() { base.OnAwake(); Trail?.Add("OnAwake"); }
    public override void GetMemberReference() => Trail?.Add("GetMemberReference");
    public override void OnStart() { base.OnStart(); Trail?.Add("OnStart"); }
    public override void OnInit() => Trail?.Add("OnInit");
    public override void OnUpdate() => Trail?.Add("OnUpdate");
    public override void OnBeforeDestroy() { base.OnBeforeDestroy(); Trail?.Add("OnBeforeDestroy"); }
    public override void DestroySelf() => Trail?.Add("DestroySelf");
}

/// <summary>Overrides OnStart and OnBeforeDestroy without the base, and so loses OnInit and DestroySelf.</summary>
public class ForgetfulAction : TrailAction
{
    public override void OnStart() => Trail?.Add("OnStart");
    public override void OnBeforeDestroy() => Trail?.Add("OnBeforeDestroy");
}

public class TrailBehaviour : AbstractRoleBehaviour
{
    public HookTrail Trail;
    public override void GetMemberReference() => Trail?.Add("GetMemberReference");
    public override void OnInit() => Trail?.Add("OnInit");
    public override void DestroySelf() => Trail?.Add("DestroySelf");
    /// <summary>
    /// Lets a test see the inherited animator field, to check both that it is filled and that it is
    /// cleared.
    /// </summary>
    public Animator Cached => m_Animator;
}

public class CountingSingleton : SingletonMono<CountingSingleton>
{
    /// <summary>
    /// Shows that reading Instance repeatedly wakes the object only once.
    /// </summary>
    public int Awakes;
    public override void OnAwake() => Awakes++;
}

public class LifecycleBaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no objects carry over from one
    /// test's world to the next.
    /// </summary>
    readonly World m_World = new(3);

    public void Dispose() => m_World.Shutdown();

    static string[] Run<T>(bool destroy) where T : TrailAction, new()
    {
        var trail = new HookTrail();
        var go = new GameObject("A");
        // Inactive until the trail is assigned; a hook that ran during AddComponent would find
        // Trail null and be missing from the result.
        go.SetActive(false);
        go.AddComponent<T>().Trail = trail;
        go.SetActive(true);
        World.Current.Step(1 / 60f);
        if (destroy)
        {
            EngineObject.Destroy(go);
            // Destroy only marks the object; this second step carries the destruction out, and its
            // hooks land in the trail before it is copied.
            World.Current.Step(1 / 60f);
        }
        return trail.ToArray();
    }

    [Fact]
    public void RoleAction_RunsItsHooksInOrder()
    {
        Assert.Equal(
            // Destruction waits for the end of the second frame, so that frame still updates.
            new[] { "OnAwake", "GetMemberReference", "OnInit", "OnStart", "OnUpdate", "OnUpdate", "DestroySelf", "OnBeforeDestroy" },
            Run<TrailAction>(destroy: true));
    }

    [Fact]
    public void RoleAction_OverridingOnStartOrOnBeforeDestroyWithoutTheBase_LosesOnInitAndDestroySelf()
    {
        var hooks = Run<ForgetfulAction>(destroy: true);
        Assert.DoesNotContain("OnInit", hooks);
        Assert.DoesNotContain("DestroySelf", hooks);
        Assert.Contains("OnStart", hooks);
        Assert.Contains("OnBeforeDestroy", hooks);
    }

    [Fact]
    public void RoleBehaviour_CachesTheFirstAnimatorOfItsSubtree_AndDropsItWhenDestroyed()
    {
        var root = new GameObject("Car");
        root.SetActive(false);
        var child = new GameObject("Mesh");
        child.transform.SetParent(root.transform);
        // The child is switched off itself, so it stays inactive when the root is activated. The
        // animator must therefore be found on inactive children too.
        child.SetActive(false);
        var anim = child.AddComponent<Animator>();
        var trail = new HookTrail();
        var b = root.AddComponent<TrailBehaviour>();
        b.Trail = trail;
        root.SetActive(true);
        Assert.Same(anim, b.Cached);
        b.SetAnimFloat("Speed", 3f);
        Assert.Equal(3f, b.GetAnimFloat("Speed"));
        m_World.Step(1 / 60f);
        EngineObject.Destroy(root);
        m_World.Step(1 / 60f);
        Assert.Equal(new[] { "GetMemberReference", "OnInit", "DestroySelf" }, trail);
        // The component is destroyed, but its managed object can still be read, which shows that
        // the cached reference was let go.
        Assert.Null(b.Cached);
    }

    [Fact]
    public void RoleBehaviour_WithoutAnimator_ReadsMinusOne_AndItsSettersDoNothing()
    {
        // The object is active from the start and no trail is set, so the hooks run here without
        // recording.
        var b = new GameObject("Plain").AddComponent<TrailBehaviour>();
        b.SetAnimBool("Run", true);
        b.SetAnimTrigger("Go");
        b.SetAnimFloat("Speed", 2f);
        Assert.Equal(-1f, b.GetAnimFloat("Speed"));
        Assert.Empty(b.GetAnimClipInof);
    }

    [Fact]
    public void SingletonMono_MakesASurvivingObjectNamedAfterTheClass_AndANewOneAfterDestruction()
    {
        var first = CountingSingleton.Instance;
        Assert.Equal("CountingSingleton", first.gameObject.name);
        Assert.Same(m_World.DontDestroyScene, first.gameObject.scene);
        Assert.Same(first, CountingSingleton.Instance);
        Assert.Equal(1, first.Awakes);

        // The singleton lives in the scene that survives loads, so the test has to destroy it
        // explicitly before asking for a replacement.
        EngineObject.Destroy(first.gameObject);
        m_World.Step(1 / 60f);
        var second = CountingSingleton.Instance;
        Assert.NotSame(first, second);
        Assert.True(second != null);
        Assert.Equal("CountingSingleton", second.gameObject.name);
    }

    [Theory]
    [InlineData(0f, 1)]     // destroys on its first per-frame update
    [InlineData(0.04f, 4)]  // three frames of 1/60 s to pass the threshold, then destroyed on the next
    public void DestorySelf_DestroysItsObjectOnceTheThresholdHasPassed(float threshold, int framesUntilGone)
    {
        var go = new GameObject("Spark");
        go.SetActive(false);
        var d = go.AddComponent<DestorySelf>();
        // The threshold is a private field, so it is set by reflection, and before activation so
        // that the component never runs with its default. Renaming the field breaks this lookup.
        typeof(DestorySelf).GetField("m_DestoryThreshold", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(d, threshold);
        go.SetActive(true);
        // For 0.04 s, two frames make 0.033 s and three make 0.05 s, so the object must outlive
        // frames 1 to 3. For 0 the loop body does not run at all.
        for (int i = 1; i < framesUntilGone; i++)
        {
            m_World.Step(1 / 60f);
            Assert.True(go != null, $"gone too early, after frame {i}");
        }
        m_World.Step(1 / 60f);
        // The variable still holds a reference; the comparison is true because engine objects
        // compare equal to null once destroyed.
        Assert.True(go == null);
    }

    [Fact]
    public void SceneDontDesObjCheck_HidesShowsAndClears_AndASecondClearIsHarmless()
    {
        var check = new SceneDontDesObjCheck
        {
            PlayerCar = new GameObject("Car"),
            GameStartEnv = new GameObject("Env"),
        };
        // Kept apart because Clear empties the property, while the test still has to see that the
        // object itself was destroyed.
        var car = check.PlayerCar;
        check.EnableDontSaveObj(false);
        Assert.False(car.activeSelf);
        check.EnableDontSaveObj(true);
        Assert.True(car.activeSelf);

        check.Clear();
        m_World.Step(1 / 60f);
        Assert.True(car == null);
        Assert.Null(check.PlayerCar);
        check.Clear();
        check.EnableDontSaveObj(true);
        Assert.Null(check.CameraObj);
    }

    [Fact]
    public void UpdateFrame_SetsTheTargetRateAndSurvivesSceneLoads()
    {
        // The target rate is static and would leak into other tests, so it is put back even when
        // an assertion fails.
        int before = Application.targetFrameRate;
        try
        {
            var go = new GameObject("Frame");
            go.SetActive(false);
            go.AddComponent<UpdateFrame>().FPS = 30;
            go.SetActive(true);
            Assert.Equal(30, Application.targetFrameRate);
            Assert.Same(m_World.DontDestroyScene, go.scene);
        }
        finally { Application.targetFrameRate = before; }
    }

    [Fact]
    public void FPSDisplay_MeasuresEveryFifthOfASecond_AndLabelsWithTwoDecimals()
    {
        var fps = new GameObject("Fps").AddComponent<FPSDisplay>();
        // The first frame is measured at once: 1 / 0.02 s gives 50.
        m_World.Step(1 / 50f);
        Assert.Equal(50f, fps.count, 2);
        // Formatted in the current culture, so the test does not depend on the machine's decimal
        // sign.
        Assert.Equal(50.ToString("N2"), fps.label);
        m_World.Step(1 / 40f); // still waiting out the 0.2 s
        Assert.Equal(50f, fps.count, 2);
        // With the frame before, this makes 13 × 0.025 s = 0.325 s, enough for the 0.2 s wait to
        // end and a new reading of 40 to be taken.
        for (int i = 0; i < 12; i++) m_World.Step(1 / 40f);
        Assert.Equal(40f, fps.count, 2);
    }
}
