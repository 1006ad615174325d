/*
 * Pins down when scripts get their callbacks as objects are created, copied, switched, reparented
 * and destroyed, and how lookup and transforms behave along the way. Most tests take a World and a
 * HookLog from Fresh, put Recorder scripts on objects with Add, and compare entries of the form
 * "label:Callback". Activation callbacks run inside the call that activates the object, while
 * Start and the updates wait for World.Step. Tests often clear the log after a first step, so that
 * only the behaviour in question remains.
 */
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

public class LifecycleTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Must be called before the test makes any object: GameObject is not told its world, so the
    /// World has to exist first.
    /// </summary>
    static (World w, HookLog log) Fresh()
    {
        var w = new World(1);
        return (w, new HookLog());
    }

    /// <summary>
    /// Log and Label are set only after AddComponent returns. A test that checks Awake or OnEnable
    /// therefore adds to an inactive object and activates it later.
    /// </summary>
    static Recorder Add(GameObject go, HookLog log, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Log = log;
        r.Label = label;
        return r;
    }

    [Fact]
    public void InstantiatedTree_RunsEveryAwakeBeforeAnyStart_AndStartBeforeFirstUpdate()
    {
        var (w, log) = Fresh();
        // A template-like original, kept inactive so it never runs itself.
        var original = new GameObject("Car");
        original.SetActive(false);
        var child = new GameObject("Wheel");
        child.transform.SetParent(original.transform);
        Add(original, log, "car").Label = "car";
        Add(child, log, "wheel");
        Assert.Empty(log);

        var copy = EngineObject.Instantiate(original);
        copy.SetActive(true);
        // The callbacks go object by object, parent first: the car gets both Awake and OnEnable
        // before the wheel gets its Awake. No Start is here yet, since that waits for the step.
        Assert.Equal(new[] { "car:Awake", "car:OnEnable", "wheel:Awake", "wheel:OnEnable" }, log);

        w.Step(Dt);
        int lastAwake = log.FindLastIndex(s => s.EndsWith(":Awake"));
        int firstStart = log.FindIndex(s => s.EndsWith(":Start"));
        Assert.True(lastAwake < firstStart);
        Assert.True(log.IndexOf("car:Start") < log.IndexOf("car:Update"));
        Assert.True(log.IndexOf("wheel:Start") < log.IndexOf("wheel:Update"));
        Assert.True(log.IndexOf("car:Update") < log.IndexOf("car:LateUpdate"));
    }

    /// <summary>
    /// A copy takes the label as it was when copied. Changing it on a must leave both b and the
    /// original at "root".
    /// </summary>
    [Fact]
    public void Copies_DoNotShareChildrenOrSettings()
    {
        var (w, log) = Fresh();
        var original = new GameObject("Root");
        var r = Add(original, log, "root");
        var a = EngineObject.Instantiate(original);
        var b = EngineObject.Instantiate(original);
        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        a.GetComponent<Recorder>().Label = "changed";
        Assert.Equal("root", b.GetComponent<Recorder>().Label);
        Assert.Equal("root", r.Label);
        Assert.Equal("Root(Clone)", a.name);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndTheObjectThenEqualsNone()
    {
        var (w, log) = Fresh();
        var go = new GameObject("Doomed");
        var rec = Add(go, log, "d");
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform);
        w.Step(Dt);
        log.Clear();

        bool aliveDuringFrame = false;
        var killer = new GameObject("Killer").AddComponent<Recorder>();
        killer.OnAwakeDo = null;
        EngineObject.Destroy(go);
        // Between the request and the end of the frame the object still compares as present and
        // active, so other scripts can go on using it.
        aliveDuringFrame = go != null && go.activeInHierarchy;
        Assert.True(aliveDuringFrame);
        Assert.DoesNotContain("d:OnDestroy", log);

        w.Step(Dt);
        // The variable still holds a reference; it is the engine's own equality that makes a
        // destroyed object equal null. Children and components go with their object.
        Assert.True(go == null);
        Assert.True(child == null);
        Assert.True(rec == null);
        Assert.False((bool)go);
        Assert.Contains("d:OnDisable", log);
        // OnDisable is logged as well, but OnDestroy has to be the very last entry.
        Assert.Equal("d:OnDestroy", log[^1]);
        Assert.Null(GameObject.Find("Doomed"));
    }

    /// <summary>
    /// Three frames of inactivity leave no trace. The first activation brings Awake and OnEnable at
    /// once, and the next step brings Start ahead of the first Update.
    /// </summary>
    [Fact]
    public void ObjectStartingInactive_GetsItsCreationCallbackWhenFirstActivated()
    {
        var (w, log) = Fresh();
        var go = new GameObject("Sleeper");
        go.SetActive(false);
        Add(go, log, "s");
        for (int i = 0; i < 3; i++) w.Step(Dt);
        Assert.Empty(log);

        go.SetActive(true);
        Assert.Equal(new[] { "s:Awake", "s:OnEnable" }, log);
        w.Step(Dt);
        Assert.Equal(new[] { "s:Awake", "s:OnEnable", "s:Start", "s:Update", "s:LateUpdate" }, log);

        go.SetActive(false);
        go.SetActive(true);
        // Switching off and on again must not repeat Awake or Start; each belongs to the first
        // activation only.
        Assert.Single(log, "s:Awake");
        Assert.Single(log, "s:Start");
    }

    [Fact]
    public void InactiveParent_KeepsChildrenFromRunning()
    {
        var (w, log) = Fresh();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        Add(child, log, "c");
        w.Step(Dt);
        log.Clear();
        parent.SetActive(false);
        // activeSelf keeps the child's own switch, while activeInHierarchy also needs every parent
        // to be active. Only the second decides whether scripts run.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        w.Step(Dt);
        Assert.Equal(new[] { "c:OnDisable" }, log);
    }

    public static TheoryData<string> ActivityChanges => new()
    {
        "self off, then on", "parent off, then on", "moved under an inactive parent, then out",
        "copy of a running object, copy off", "copy of an inactive original, then on",
    };

    // Whatever way an object goes inactive or comes back, its scripts update exactly while it is active.
    [Theory]
    [MemberData(nameof(ActivityChanges))]
    public void Scripts_UpdateExactlyWhileTheirObjectIsActive(string how)
    {
        var (w, log) = Fresh();
        var parent = new GameObject("P");
        var go = new GameObject("A");
        go.transform.SetParent(parent.transform);
        Add(go, log, "a");
        var other = new GameObject("Q");
        w.Step(Dt);

        // Runs one frame and compares the labels that updated with the expected ones, sorted so
        // that order does not matter. "a:Update" gives "a"; the colon in the suffix keeps
        // LateUpdate entries out. The second check requires as many late updates as updates.
        void Expect(string step, params string[] running)
        {
            log.Clear();
            w.Step(Dt);
            var updated = log.Where(e => e.EndsWith(":Update")).Select(e => e[..e.IndexOf(':')]).OrderBy(x => x);
            Assert.True(running.OrderBy(x => x).SequenceEqual(updated), $"{how}, {step}: updated [{string.Join(",", updated)}]");
            Assert.Equal(log.Count(e => e.EndsWith(":Update")), log.Count(e => e.EndsWith(":LateUpdate")));
        }

        switch (how)
        {
            case "self off, then on":
                go.SetActive(false); Expect("off");
                go.SetActive(true); Expect("on", "a");
                break;
            case "parent off, then on":
                parent.SetActive(false); Expect("off");
                parent.SetActive(true); Expect("on", "a");
                break;
            case "moved under an inactive parent, then out":
                // other is inactive before the move, so SetParent alone has to stop the script,
                // and moving back has to start it again.
                other.SetActive(false);
                go.transform.SetParent(other.transform); Expect("under");
                go.transform.SetParent(parent.transform); Expect("out", "a");
                break;
            case "copy of a running object, copy off":
                var copy = EngineObject.Instantiate(go);
                // The copy writes to the same log under the same label, so it is renamed before
                // the next frame to tell the two apart.
                copy.GetComponent<Recorder>().Label = "b";
                Expect("copied", "a", "b");
                copy.SetActive(false); Expect("copy off", "a");
                break;
            default:
                go.SetActive(false);
                // A copy of an inactive object starts inactive too. The original stays off, so
                // only "b" may appear once the copy is switched on.
                var late = EngineObject.Instantiate(go);
                late.GetComponent<Recorder>().Label = "b";
                Expect("copied inactive");
                late.SetActive(true); Expect("copy on", "b");
                break;
        }
    }

    [Fact]
    public void Routines_StopWhenTheirObjectIsDeactivated()
    {
        var (w, log) = Fresh();
        var go = new GameObject("R");
        var rec = Add(go, log, "r");
        w.Step(Dt);
        log.Clear();
        rec.StartCoroutine(rec.Ticker());
        w.Step(Dt);
        w.Step(Dt);
        int ticks = log.Count(s => s == "r:Tick");
        Assert.Equal(3, ticks); // once at start, once per frame
        go.SetActive(false);
        go.SetActive(true);
        w.Step(Dt);
        w.Step(Dt);
        // Reactivating the object does not bring the routine back; the count stays at 3 through
        // two more frames.
        Assert.Equal(3, log.Count(s => s == "r:Tick"));
    }

    /// <summary>
    /// The routine is stopped from inside the condition it waits on, which then reports true. The
    /// stop has to win: the body must not go on past the yield.
    /// </summary>
    [Fact]
    public void Routine_StoppedByItsOwnWaitCondition_EndsWithoutAnError()
    {
        var (w, log) = Fresh();
        var rec = Add(new GameObject("R"), log, "r");
        w.Step(Dt);
        Coroutine handle = null;
        bool resumed = false;
        System.Collections.IEnumerator Body()
        {
            // The condition reads handle when it is polled, so this relies on the first poll
            // coming after StartCoroutine has returned and filled it.
            yield return new WaitUntil(() => { rec.StopCoroutine(handle); return true; });
            resumed = true;
        }
        Log.Capture(true);
        try
        {
            handle = rec.StartCoroutine(Body());
            w.Step(Dt);
            w.Step(Dt);
            Assert.False(handle.IsRunning);
            Assert.False(resumed);
            Assert.DoesNotContain(Log.Captured, l => l.StartsWith("[error]"));
        }
        finally { Log.Capture(false); }
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates()
    {
        var (w, log) = Fresh();
        var rec = Add(new GameObject("X"), log, "x");
        w.Step(Dt);
        log.Clear();
        rec.enabled = false;
        w.Step(Dt);
        // OnDisable comes from setting enabled, and the frame after it adds nothing. The object
        // itself stays active throughout.
        Assert.Equal(new[] { "x:OnDisable" }, log);
        rec.enabled = true;
        w.Step(Dt);
        Assert.Contains("x:Update", log);
    }

    /// <summary>
    /// An exception in one script must end up as an [error] line with its text, without costing the
    /// other object its Update in that frame.
    /// </summary>
    [Fact]
    public void ThrowingComponent_IsLogged_AndOthersStillRun()
    {
        var (w, log) = Fresh();
        Log.Capture(true);
        try
        {
            new GameObject("Bad").AddComponent<Thrower>();
            Add(new GameObject("Good"), log, "g");
            w.Step(Dt);
            Assert.Contains("g:Update", log);
            Assert.Contains(Log.Captured, l => l.Contains("boom") && l.StartsWith("[error]"));
        }
        finally { Log.Capture(false); }
    }

    /// <summary>
    /// A bare name is found at any depth, and a path is followed from a root object. Switching off
    /// A hides B as well, although B's own switch is still on.
    /// </summary>
    [Fact]
    public void FindByNamePathAndTag_SeeOnlyActiveObjects()
    {
        var (w, _) = Fresh();
        var root = new GameObject("Root");
        var a = new GameObject("A") { tag = "Player" };
        a.transform.SetParent(root.transform);
        var b = new GameObject("B");
        b.transform.SetParent(a.transform);
        Assert.Same(b, GameObject.Find("B"));
        Assert.Same(b, GameObject.Find("Root/A/B"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Same(b.transform, root.transform.Find("A/B"));
        a.SetActive(false);
        Assert.Null(GameObject.Find("B"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Same(b.transform, root.transform.Find("A/B")); // path lookup below a parent sees inactive ones
    }

    /// <summary>
    /// With true the world position is kept and the local one worked out: 1 - 10 = -9. With false
    /// the local position is kept, so (1, 0, 0) under a parent at x = 10 stands at x = 11.
    /// </summary>
    [Fact]
    public void Reparenting_KeepsOrResetsWorldPlacement_AndKeepsSiblingOrder()
    {
        var (w, _) = Fresh();
        var p = new GameObject("P");
        p.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var c = new GameObject("C");
        c.transform.position = new System.Numerics.Vector3(1, 2, 3);
        c.transform.SetParent(p.transform, true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), c.transform.position);
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), c.transform.localPosition);
        var d = new GameObject("D");
        d.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        d.transform.SetParent(p.transform, false);
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), d.transform.position);
        Assert.Equal(new[] { "C", "D" }, p.transform.children.Select(t => t.name));
        d.transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "D", "C" }, p.transform.children.Select(t => t.name));
        // D is a child of P, so this would close a loop in the hierarchy; it has to be refused.
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(d.transform));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // turning right puts forward on +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitching up by -90 about x points forward to +y
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAngles_FollowTheZxyConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        var (w, _) = Fresh();
        var go = new GameObject("E");
        go.transform.eulerAngles = new System.Numerics.Vector3(x, y, z);
        var f = go.transform.forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
        var back = go.transform.eulerAngles;
        var again = MathUtil.Euler(back);
        // Compares the rotations and not the angles, since different angles can describe the same
        // rotation, as they do at a pitch of -90.
        Assert.True(MathUtil.Angle(again, go.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// A creation callback may look for a part that comes later in the tree. "found Later" stands
    /// before "later:Awake", so the whole tree has to count as active before the first callback
    /// runs. Sleeping is off by its own switch and must stay hidden.
    /// </summary>
    [Fact]
    public void CreationCallbacksOfAFreshCopy_CanFindEveryPartOfIt_WhateverTheOrder()
    {
        var (w, log) = Fresh();
        var original = new GameObject("Root");
        original.SetActive(false);
        var first = new GameObject("First");
        first.transform.SetParent(original.transform);
        var later = new GameObject("Later");
        later.transform.SetParent(original.transform);
        var sleeping = new GameObject("Sleeping");
        sleeping.transform.SetParent(original.transform);
        sleeping.SetActive(false);
        // Log and Target are filled in while the root is inactive, so both are ready when the
        // callbacks run.
        var f1 = first.AddComponent<Finder>();
        f1.Log = log;
        f1.Target = "Later";
        var f2 = first.AddComponent<Finder>();
        f2.Log = log;
        f2.Target = "Sleeping";
        Add(later, log, "later");
        original.SetActive(true); // the original itself comes up as a fresh tree too
        Assert.Equal(new[] { "found Later", "missed Sleeping", "later:Awake", "later:OnEnable" }, log);
        log.Clear();
        // The original is active by now, so its copy comes up active and all the callbacks run
        // inside Instantiate, without a SetActive call.
        var copy = EngineObject.Instantiate(original);
        Assert.Equal(new[] { "found Later", "missed Sleeping", "later:Awake", "later:OnEnable" }, log);
        Assert.True(copy.transform.Find("Later").gameObject.activeInHierarchy);
    }
}
