/*
 * Checks timers that count the seconds of a World's clock and call back on completion and on each
 * update. A test builds a World, registers timers through the static Timer.Register, and steps
 * whole frames with Frames; the timers it registered belong to that World, as the counts on
 * w.Timers show. The handle returned tells how a timer ended: IsDone covers both ends, while
 * IsCompleted and IsCancelled tell them apart. Because a frame is exactly 1/64 s, expected counts
 * can be given to the frame.
 */
namespace NitroLane.Engine.Tests.Timers;


/// <summary>
/// A component to own a timer or to be its callback's target. The delegate made from Hit has the
/// probe itself as its Target, while a lambda that uses the probe has a closure object there.
/// </summary>
public class TimerProbe : ScriptComponent
{
    public int Hits;
    public void Hit() => Hits++;
}

public class TimerTests
{
    const float Dt = 1f / 64f; // exact in binary: n frames are exactly n/64 s

    static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Dt);
    }

    /// <summary>
    /// 63 frames are 63/64 s, one short of 1 s; frame 64 reaches it exactly and fires. A duration
    /// of 0 does not fire inside Register but on the first frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 63, 0)]
    [InlineData(1f, 64, 1)]
    [InlineData(1f, 200, 1)]
    [InlineData(0f, 1, 1)]
    public void AOneShotFiresOnceWhenItsTimeHasPassed(float duration, int frames, int expected)
    {
        var w = new World(1);
        int fired = 0;
        var t = Timer.Register(duration, () => fired++);
        Frames(w, frames);
        Assert.Equal(expected, fired);
        Assert.Equal(expected == 1, t.IsDone);
        Assert.Equal(expected == 1, t.IsCompleted);
    }

    /// <summary>
    /// A period of 0.25 s is 16 frames, so 64 frames give 4 calls. A period of 0.5 s is 32 frames,
    /// and 95 frames give 2, one frame before the third.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 64, 4)]
    [InlineData(0.5f, 95, 2)]
    public void ALoopedTimerFiresEveryPeriodUntilCancelled(float period, int frames, int expected)
    {
        var w = new World(1);
        int fired = 0;
        var t = Timer.Register(period, () => fired++, isLooped: true);
        Frames(w, frames);
        Assert.Equal(expected, fired);
        Assert.False(t.IsDone);
        t.Cancel();
        Frames(w, 64);
        Assert.Equal(expected, fired);
        Assert.True(t.IsCancelled);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyRealTimeTimersRunWhileTimeIsStopped(bool realTime, int expected)
    {
        var w = new World(1);
        // The 64 frames still last 1 s of real time, twice the duration, but add nothing to scaled
        // time.
        w.Clock.TimeScale = 0f;
        int fired = 0;
        Timer.Register(0.5f, () => fired++, useRealTime: realTime);
        Frames(w, 64);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void ScaledTimersFollowTheTimeScale()
    {
        var w = new World(1);
        w.Clock.TimeScale = 0.5f;
        int fired = 0;
        Timer.Register(1f, () => fired++);
        // At half speed a frame adds 1/128 s, so 1 s takes 128 frames and frame 127 is one too
        // few.
        Frames(w, 127);
        Assert.Equal(0, fired);
        Frames(w, 1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void UpdateGetsTheElapsedSecondsAndTheRatiosFollow()
    {
        var w = new World(1);
        var seen = new List<float>();
        var t = Timer.Register(1f, null, e => seen.Add(e));
        Frames(w, 32);
        // The update callback gets the total elapsed time, not the step: 32 frames make 0.5 s.
        Assert.Equal(0.5f, seen[^1]);
        Assert.Equal(0.5f, t.GetTimeElapsed());
        Assert.Equal(0.5f, t.GetTimeRemaining());
        Assert.Equal(0.5f, t.GetRatioComplete());
        // 72 frames would be 1.125 s, but the last update reports the duration, 1, and the
        // finished handle can still be read.
        Frames(w, 40);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(1f, t.GetRatioComplete());
    }

    [Fact]
    public void PauseHoldsTheTimerAndResumeContinuesIt()
    {
        var w = new World(1);
        int fired = 0;
        var t = Timer.Register(1f, () => fired++);
        Frames(w, 32);
        t.Pause();
        // 100 frames would be enough to finish, but paused time does not count: the timer needs
        // its 32 frames before and 32 after.
        Frames(w, 100);
        Assert.Equal(0, fired);
        Assert.Equal(0.5f, t.GetTimeElapsed());
        t.Resume();
        Frames(w, 31);
        Assert.Equal(0, fired);
        Frames(w, 1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ATimerRegisteredDuringAFrameCountsFromThatFrame()
    {
        var w = new World(1);
        Frames(w, 3);
        int fired = 0;
        // Registered from a callback of this frame: its first 1/64 s is the next frame.
        Timer.Register(0f, () => Timer.Register(Dt, () => fired++));
        // The outer timer fires in this frame and registers the inner one. If this frame's time
        // also counted for the inner one, it would fire at once and the check for 0 would fail.
        Frames(w, 1);
        Assert.Equal(0, fired);
        Frames(w, 1);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData("owner")]        // bound to its owner: cancelled with it
    [InlineData("method")]       // no owner, but the callback is a method of the destroyed object
    public void NoCallbackRunsAfterItsObjectIsDestroyed(string how)
    {
        var w = new World(1);
        var probe = new GameObject("obstacle").AddComponent<TimerProbe>();
        int updates = 0;
        // In the first case the callback is a lambda, so only autoDestroyOwner ties the timer to
        // the probe. In the second no owner is given and the tie has to be found through the
        // delegate's target.
        var t = how == "owner"
            ? Timer.Register(1f, () => probe.Hits++, _ => updates++, autoDestroyOwner: probe)
            : Timer.Register(1f, probe.Hit);
        Frames(w, 16);
        EngineObject.Destroy(probe.gameObject);
        Frames(w, 1);
        // Taken after the frame in which the destruction takes effect, so updates up to then are
        // allowed and only later ones fail the test.
        int updatesAtDestroy = updates;
        Frames(w, 100);
        Assert.Equal(0, probe.Hits);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.True(t.IsDone);
        Assert.True(t.IsCancelled);
        Assert.False(t.IsCompleted);
    }

    [Fact]
    public void AnOwnerDestroyedCancelsAtOnceAndLeavesOtherTimersAlone()
    {
        var w = new World(1);
        var a = new GameObject("a").AddComponent<TimerProbe>();
        var b = new GameObject("b").AddComponent<TimerProbe>();
        var ta = Timer.Register(0.5f, () => a.Hits++, autoDestroyOwner: a);
        var tb = Timer.Register(0.5f, () => b.Hits++, autoDestroyOwner: b);
        // Destroys the component alone, not its GameObject, and that has to be enough to cancel
        // the timer it owns.
        EngineObject.Destroy(a);
        Frames(w, 1);
        Assert.True(ta.IsCancelled);
        Frames(w, 40);
        Assert.Equal(1, b.Hits);
        Assert.True(tb.IsCompleted);
    }

    [Fact]
    public void CancellingInsideACallbackAndThrowingCallbacksAreSafe()
    {
        var w = new World(1);
        Log.Capture(true);
        try
        {
            int fired = 0;
            // Declared before the lambda that cancels it and assigned two statements later; the
            // callback reads the variable only when it runs, in a later frame.
            Timer other = null;
            Timer.Register(0.25f, () => throw new InvalidOperationException("bad timer"));
            Timer.Register(0.25f, () => other.Cancel());
            // All three are due in frame 16. This one is registered last, and the cancel has to
            // reach it before its turn; the exception thrown by the first must be logged without
            // stopping the other two.
            other = Timer.Register(0.25f, () => fired++);
            Frames(w, 32);
            Assert.Equal(0, fired);
            Assert.True(other.IsCancelled);
            Assert.Contains(Log.Captured, l => l.Contains("bad timer"));
        }
        finally { Log.Capture(false); }
    }

    [Fact]
    public void NullHandlesAreAllowedByTheStaticControls()
    {
        // No World is built here, and null has to be accepted even so.
        Timer.Cancel(null);
        Timer.Pause(null);
        Timer.Resume(null);
    }

    [Fact]
    public void DoneTimersAreRecycled()
    {
        var w = new World(1);
        for (int i = 0; i < 10; i++) Timer.Register(0.1f, null);
        // 16 frames are 0.25 s, past the 0.1 s duration, so all ten have left the running list and
        // wait for reuse.
        Frames(w, 16);
        Assert.Equal(0, w.Timers.RunningCount);
        Assert.Equal(10, w.Timers.PooledCount);
    }

    [Fact]
    public void AHundredRunningTimersAllocateNothingPerFrame()
    {
        var w = new World(1);
        int fired = 0;
        // The delegates are made once, outside the measured loop, so that the test itself
        // allocates nothing per frame.
        Action onComplete = () => fired++;
        Action<float> onUpdate = _ => { };
        var owner = new GameObject("owner").AddComponent<TimerProbe>();
        for (int i = 0; i < 100; i++)
            Timer.Register(0.05f + i * 0.01f, onComplete, i % 2 == 0 ? onUpdate : null, isLooped: true,
                useRealTime: i % 3 == 0, autoDestroyOwner: i % 5 == 0 ? owner : null);
        void Frame()
        {
            // plus one fresh one-shot a frame, as the obstacles do while flying
            Timer.Register(0.1f, onComplete);
            // Advances the clock and the timers directly instead of calling w.Step, so the rest of
            // a frame's work stays out of the measurement.
            w.Clock.Advance(1f / 60f);
            w.Timers.Update();
        }
        // One second of frames first: the one-shots last 0.1 s, so finished ones are being reused
        // by the time counting starts.
        for (int i = 0; i < 60; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Guards against a pass in which no timers ran at all.
        Assert.True(fired > 300);
    }
}
