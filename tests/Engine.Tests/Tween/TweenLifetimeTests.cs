/*
 * Covers how tweens come to an end: by finishing, by being killed through a handle or a target,
 * and by losing the object they drive. Each test makes a World, starts tweens through the
 * shortcuts, moves time on with Run or single steps, and then checks the handles, the callbacks
 * and the counts of running and pooled tweens. Destroy takes effect only at the end of a frame, so
 * a test has to step the world before it looks at the result.
 */
using System.Numerics;
using static NitroLane.Engine.Tests.Tweening.TweenTest;

namespace NitroLane.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void OnlyTimeScaleIndependentTweensRunWhileTimeIsStopped(bool independent, float expectedX)
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        w.Clock.TimeScale = 0f;
        t.DOMoveX(10, 1f).SetUpdate(independent);
        // Runs past the 1 s duration: the independent tween has landed on 10, while the other one
        // has seen no time pass and still stands at its start.
        Run(w, 1.25f);
        Near(expectedX, t.position.X);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void DestroyingTheTargetKillsItsTweensWithoutCallbacks(string what)
    {
        var w = new World(1);
        var go = new GameObject("ui");
        var p = go.AddComponent<FadeProbe>();
        int moveCalls = 0, fadeCalls = 0;
        // One counter takes all three callbacks, so a late completion or kill call shows up in the
        // comparison below just as a late update would.
        var move = go.transform.DOMoveX(10, 1f).OnUpdate(() => moveCalls++).OnComplete(() => moveCalls++).OnKill(() => moveCalls++);
        var fade = p.DOFade(0f, 1f).OnUpdate(() => fadeCalls++).OnComplete(() => fadeCalls++).OnKill(() => fadeCalls++);
        Run(w, 0.25f);
        EngineObject.Destroy(what == "object" ? go : p);
        w.Step(Dt); // the frame of the request still runs; destruction happens at its end
        int fadeBefore = fadeCalls, moveBefore = moveCalls;
        Run(w, 1f);
        Assert.Equal(fadeBefore, fadeCalls);
        Assert.False(fade.IsActive());
        if (what == "object")
        {
            Assert.Equal(moveBefore, moveCalls);
            Assert.False(move.IsActive());
        }
        else
        {
            // Destroying only the probe leaves the transform alive, so the move carries on; more
            // than 1.25 s have passed by now and it has reached its end.
            Assert.True(moveCalls > moveBefore);
            Near(10f, go.transform.position.X);
        }
    }

    [Fact]
    public void ASequenceOutlivesADestroyedChildTarget()
    {
        var w = new World(1);
        var a = new GameObject("a");
        var b = new GameObject("b").transform;
        bool done = false;
        var seq = Tweens.Sequence().Append(a.transform.DOMoveX(5, 0.5f)).Append(b.DOMoveX(5, 0.5f)).OnComplete(() => done = true);
        Run(w, 0.25f);
        // The first leg is only half done here. The sequence lasts 1 s in total and 1.25 s will
        // have run, so the second leg and OnComplete must both come despite the lost target.
        EngineObject.Destroy(a);
        Run(w, 1f);
        Assert.True(done);
        Near(5f, b.position.X);
    }

    [Theory]
    [InlineData("kept sequence, completed")]
    [InlineData("kept tween, completed")]
    [InlineData("paused sequence")]
    public void AKeptOrPausedTween_LeavesTheRunningListOnceItsTargetsAreDestroyed(string kind)
    {
        var w = new World(1);
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Both sequence kinds fall into the default arm; the paused one is told apart only by the
        // Pause call that follows, before any frame has run.
        Tween kept = kind switch
        {
            "kept tween, completed" => a.transform.DOMoveX(5, 0.5f).SetAutoKill(false),
            _ => Tweens.Sequence().Append(a.transform.DOMoveX(5, 0.5f)).Append(b.transform.DOMoveZ(5, 0.5f)).SetAutoKill(false),
        };
        if (kind == "paused sequence") kept.Pause();
        // Outlasts the 1 s sequence, so the unpaused kinds have completed by now and stay in the
        // list only because auto-kill is off.
        Run(w, 1.5f);
        Assert.Equal(1, w.Tweening.ActiveCount); // kept, or paused: still there while its targets live
        EngineObject.Destroy(a);
        // A sequence survives the loss of one target, as ASequenceOutlivesADestroyedChildTarget
        // shows, so both have to go before it may leave the list.
        EngineObject.Destroy(b);
        Run(w, 0.1f);
        Assert.Equal(0, w.Tweening.ActiveCount);
        Assert.False(kept.IsActive());
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var w = new World(1);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.DOMoveX(10, 1f);
        a.DOScale(2f, 1f);
        var other = b.DOMoveX(10, 1f);
        // DOKill returns how many tweens it stopped: the move and the scale on a, but not the move
        // on b.
        Assert.Equal(2, a.DOKill());
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Run(w, 1f);
        // The kill came before the first frame and without asking for completion, so a has neither
        // moved nor jumped to the end.
        Assert.Equal(0f, a.position.X);
        Assert.Equal(10f, b.position.X);
        Assert.False(other.IsActive());
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndFirst()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        bool completed = false;
        var tw = t.DOMoveX(10, 1f).OnComplete(() => completed = true);
        w.Step(Dt);
        // Only one of 64 frames has run, so x is still far from 10 and only the complete flag can
        // bring it there. No frame follows, so the jump and OnComplete must both happen inside
        // this call.
        tw.Kill(complete: true);
        Assert.Equal(10f, t.position.X);
        Assert.True(completed);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void ControlsOnANoneHandleDoNothing()
    {
        // Game code may hold a handle that was never set. Calls on null work only because these
        // controls are extension methods; they must accept null and return something the next call
        // in the chain accepts too.
        Tweener none = null;
        none.Kill();
        none.PlayBackwards().Restart().Pause();
        Assert.False(none.IsPlaying());
        Assert.False(none.IsActive());
        Assert.Equal(0f, none.Elapsed());
    }

    [Fact]
    public void AFinishedHandleIsNotReusedWhileAFramePollerCanStillSeeIt()
    {
        // The count-down pattern: poll "still playing?" once a frame on a fire-and-forget tween.
        var w = new World(1);
        var p = new GameObject("count").AddComponent<FadeProbe>();
        var tracked = p.DOFade(0f, 0.25f).From();
        while (tracked.IsPlaying()) w.Step(Dt);
        // Twenty new tweens give a recycled instance plenty of chances to be handed out. If the
        // finished one came back among them, the poller's handle would report the playing state of
        // somebody else's tween.
        var fresh = new List<Tweener>();
        for (int i = 0; i < 20; i++) fresh.Add(p.DOFade(1f, 1f));
        Assert.DoesNotContain(tracked, fresh);
        Assert.False(tracked.IsPlaying());
    }

    [Fact]
    public void KilledTweensGoBackToThePool()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        for (int i = 0; i < 10; i++) t.DOMoveX(i, 0.1f);
        // Leaves several frames after the 0.1 s end, since a finished tween is not up for reuse at
        // once.
        Run(w, 0.25f);
        Assert.Equal(0, w.Tweening.ActiveCount);
        Assert.Equal(10, w.Tweening.PooledCount);
        for (int i = 0; i < 10; i++) t.DOMoveX(i, 0.1f);
        // Ten new tweens empty the pool of ten, which shows that the pooled instances are taken
        // before new ones are made.
        Assert.Equal(0, w.Tweening.PooledCount);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheOthersRun()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        // Capturing is switched on for the whole Log class, so the finally block turns it off even
        // when an assertion fails.
        Log.Capture(true);
        try
        {
            bool second = false;
            // Created before the healthy tween, so an update loop that gave up at the exception
            // would leave the second flag unset.
            t.DOMoveX(1, 0.1f).OnComplete(() => throw new InvalidOperationException("bad"));
            t.DOMoveY(1, 0.1f).OnComplete(() => second = true);
            Run(w, 0.25f);
            Assert.True(second);
            Assert.Contains(Log.Captured, l => l.Contains("bad"));
        }
        finally { Log.Capture(false); }
    }
}
