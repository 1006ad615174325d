/*
 * Checks what a paused world stops, what it lets run and how it resumes. Fresh builds two equal
 * Probes, one plain and one on a child of an object with RunWhilePaused, and steps once so both
 * have started. Tests then hold the pause with some object as the holder, step on, release with
 * that same object and compare counters, positions or clock values. Time advances only through
 * Step, so the results don't depend on the speed of the machine.
 */
using System.Collections;
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

public class WorldPauseTests
{
    const float Dt = 1f / 60f;

    /// <summary>Counts what the frame gives it: updates of each kind, routine steps, a timed wait, a timer, a tween.</summary>
    sealed class Probe : ScriptComponent
    {
        public int Updates, FixedUpdates, LateUpdates, Ticks, Waited, TimerFired;
        public bool Started;

        protected override void Start()
        {
            Started = true;
            // Both routines, the timer and the tween begin in Start, so none of them exists until
            // the probe has had a running frame.
            StartCoroutine(Tick());
            StartCoroutine(WaitOnce());
            Timer.Register(0.5f, () => TimerFired++, autoDestroyOwner: this);
            // Linear ease makes the speed constant at 10 units a second, about 0.167 per frame,
            // which gives the catch-up check a predictable size.
            transform.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        }

        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedUpdates++;
        protected override void LateUpdate() => LateUpdates++;

        IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        IEnumerator WaitOnce()
        {
            yield return new WaitForSeconds(0.5f);
            Waited++;
        }
    }

    static (World w, Probe plain, Probe exempt) Fresh()
    {
        var w = new World(1);
        var plain = new GameObject("Plain").AddComponent<Probe>();
        var overlay = new GameObject("Overlay");
        // The marker sits on the parent and the probe on the child, so the exemption has to reach
        // down the hierarchy.
        overlay.AddComponent<RunWhilePaused>();
        var child = new GameObject("Inside");
        child.transform.SetParent(overlay.transform);
        var exempt = child.AddComponent<Probe>();
        w.Step(Dt);
        return (w, plain, exempt);
    }

    static void Steps(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Dt);
    }

    /// <summary>
    /// Each name needs a matching arm in Read, which throws on a name it doesn't know.
    /// </summary>
    public static TheoryData<string> Readings => new() { "update", "fixed", "late", "routine", "tween" };

    static float Read(Probe p, string what) => what switch
    {
        "update" => p.Updates,
        "fixed" => p.FixedUpdates,
        "late" => p.LateUpdates,
        "routine" => p.Ticks,
        "tween" => p.transform.localPosition.X,
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Paused_PlainObjectsStandStill_ObjectsUnderTheMarkerRunOn_AndNothingCatchesUpLater(string what)
    {
        var (w, plain, exempt) = Fresh();
        // Both values are read before the hold, because Fresh has already run one frame and they
        // need not be zero.
        float plainBefore = Read(plain, what), exemptBefore = Read(exempt, what);
        w.Pause.Hold(this);
        Steps(w, 20);
        Assert.Equal(plainBefore, Read(plain, what));
        // Physics takes no step in a paused world, for anyone.
        if (what == "fixed") Assert.Equal(exemptBefore, Read(exempt, what));
        else Assert.True(Read(exempt, what) > exemptBefore, $"{what} under the marker did not run while paused");
        w.Pause.Release(this);
        w.Step(Dt);
        float after = Read(plain, what);
        // One resumed frame moves the tween about 0.167. Catching up on the twenty held frames
        // would add over 3 units, well past the 0.5 limit.
        Assert.True(after > plainBefore, $"{what} did not run again after the pause");
        // One frame's worth, not the twenty frames the pause held back.
        if (what == "tween") Assert.True(after - plainBefore < 0.5f, $"the tween jumped by {after - plainBefore}");
        else Assert.True(after - plainBefore <= 2, $"{what} caught up by {after - plainBefore}");
    }

    [Fact]
    public void Paused_GameClockStandsStill_RealStepGoesOn_TimersAndTimedWaitsResumeWhereTheyWere()
    {
        var (w, plain, _) = Fresh();
        Steps(w, 20); // 21 frames, about 0.35 s of the 0.5 s timer and wait
        float time = w.Clock.Time, unscaled = w.Clock.UnscaledTime;
        int frames = w.Clock.FrameCount;
        w.Pause.Hold(this);
        // These 120 frames last two seconds of real time, four times the timer's length, so a
        // timer that ignored the pause would have fired. FrameCount still rises.
        Steps(w, 120);
        Assert.Equal(time, w.Clock.Time);
        Assert.Equal(unscaled, w.Clock.UnscaledTime);
        Assert.Equal(0f, w.Clock.DeltaTime);
        Assert.Equal(0f, w.Clock.UnscaledDeltaTime);
        Assert.Equal(Dt, w.Clock.RealDeltaTime, 5);
        Assert.Equal(frames + 120, w.Clock.FrameCount);
        Assert.Equal(0, plain.TimerFired);
        Assert.Equal(0, plain.Waited);
        w.Pause.Release(this);
        // Running frames now total 26, about 0.433 s, still short of 0.5 s. The next five make 31,
        // about 0.517 s, so the timer and the wait must both have finished once.
        Steps(w, 5);
        Assert.Equal(0, plain.TimerFired);
        Assert.Equal(0, plain.Waited);
        Steps(w, 5);
        Assert.Equal(1, plain.TimerFired);
        Assert.Equal(1, plain.Waited);
    }

    [Fact]
    public void ObjectMadeWhilePaused_GetsItsFirstFrameWhenTheWorldRunsAgain_UnlessItRunsWhilePaused()
    {
        var (w, _, _) = Fresh();
        w.Pause.Hold(this);
        // Added during the pause and without the marker, this probe gets no Start in the three
        // paused steps; the first step after the release delivers it.
        var late = new GameObject("Late").AddComponent<Probe>();
        var overlay = new GameObject("Overlay2");
        overlay.AddComponent<RunWhilePaused>();
        var shown = overlay.AddComponent<Probe>();
        Steps(w, 3);
        Assert.False(late.Started);
        Assert.True(shown.Started);
        w.Pause.Release(this);
        w.Step(Dt);
        Assert.True(late.Started);
    }

    [Fact]
    public void SeveralHolders_TheWorldRunsWhenTheLastLetsGo_EachCountsOnce()
    {
        var w = new World(1);
        var changes = new List<bool>();
        // Changed passes the new paused state. Only the first hold and the last release alter it,
        // so four successful calls yield just two entries.
        w.Pause.Changed += changes.Add;
        object ad = new(), window = new();
        Assert.True(w.Pause.Hold(window));
        Assert.True(w.Pause.Hold(ad));
        // Hold and Release return whether the set of holders changed: a repeated hold, a second
        // release and a release by a stranger all return false.
        Assert.False(w.Pause.Hold(ad));
        Assert.Equal(2, w.Pause.HolderCount);
        Assert.True(w.Pause.Release(ad));
        Assert.False(w.Pause.Release(ad));
        Assert.False(w.Pause.Release(new object()));
        Assert.True(w.Pause.IsPaused);
        Assert.True(w.Pause.IsHeldBy(window));
        Assert.True(w.Pause.Release(window));
        Assert.False(w.Pause.IsPaused);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void AListenerThatThrows_IsLogged_AndTheOthersStillHear()
    {
        var w = new World(1);
        Log.Capture(true);
        var heard = new List<bool>();
        // The failing listener is added first on purpose. Invoking a multicast delegate directly
        // would stop at its exception, so the second hears the change only if listeners are called
        // one by one.
        w.Pause.Changed += _ => throw new InvalidOperationException("boom");
        w.Pause.Changed += heard.Add;
        w.Pause.Hold(this);
        Assert.Equal(new[] { true }, heard);
        Assert.Contains(Log.Captured, l => l.Contains("world-pause listener failed"));
    }
}
