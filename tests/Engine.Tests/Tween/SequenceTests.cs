/*
 * Checks how sequences place tweens, intervals and callbacks on one time line, and how sequences
 * and kept tweens run backwards, restart, loop, jump and nest. Build turns a short script into a
 * sequence that logs its own events, so the time line cases compare one string; the other tests
 * move a transform and read where it is. Run from TweenTest plays a World forward by some seconds.
 * A finished tween is killed by default, so tests that play one again call SetAutoKill(false), or
 * restart it from its completion callback.
 */
using System.Numerics;
using static NitroLane.Engine.Tests.Tweening.TweenTest;

namespace NitroLane.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Builds a sequence from a tiny script: "A d" append a tween of d seconds, "J d" join, "I t d" insert
    /// at t, "V d" append interval, "P d" prepend interval, "C" append callback, "K t" insert callback.
    /// Every tween and callback writes "name@seconds" with the sequence's elapsed time when it starts,
    /// completes or fires.
    /// </summary>
    static (Sequence seq, List<string> log) Build(string script)
    {
        var log = new List<string>();
        var seq = Tweens.Sequence();
        // Counts the letters given out. Intervals log nothing and give theirs back with n--, so in
        // "A 0.5; V 0.5; C; A 0.25" the events are a, b and c.
        int n = 0;
        // Events land on the first frame at or after their time; all times here are quarters.
        string At() => $"{MathF.Floor(seq.Elapsed() * 4f) / 4f:0.##}";
        foreach (var op in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var p = op.Split(' ');
            float F(int i) => float.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
            // Declared inside the loop, so the callbacks of each step capture a name of their own.
            string name = ((char)('a' + n++)).ToString();
            Tweener T(float d)
            {
                // Each tween drives a private variable, as only its timing is of interest and no
                // scene object is needed.
                float v = 0;
                return Tweens.To(() => v, x => v = x, 1f, d)
                    .OnStart(() => log.Add($"{name}>{At()}"))
                    .OnComplete(() => log.Add($"{name}|{At()}"));
            }
            switch (p[0])
            {
                case "A": seq.Append(T(F(1))); break;
                case "J": seq.Join(T(F(1))); break;
                case "I": seq.Insert(F(1), T(F(2))); break;
                case "V": seq.AppendInterval(F(1)); n--; break;
                case "P": seq.PrependInterval(F(1)); n--; break;
                case "C": seq.AppendCallback(() => log.Add($"{name}!{At()}")); break;
                case "K": seq.InsertCallback(F(1), () => log.Add($"{name}!{At()}")); break;
            }
        }
        seq.OnComplete(() => log.Add($"end@{At()}"));
        return (seq, log);
    }

    /// <summary>
    /// In "A 0.5; P 0.25; I 0 0.25" the prepend moves a to 0.25, and b, inserted afterwards, stays
    /// at 0, so the whole lasts 0.75. A join starts with the previous tween: in the second row b
    /// runs from 0 to 0.5 beside a, and c still waits for the end of a at 1.
    /// </summary>
    [Theory]
    [InlineData("A 1; A 0.5", 1.5f, "a>0 a|1 b>1 b|1.5 end@1.5")]
    [InlineData("A 1; J 0.5; A 0.25", 1.25f, "a>0 b>0 b|0.5 a|1 c>1 c|1.25 end@1.25")]
    [InlineData("A 0.5; V 0.5; C; A 0.25", 1.25f, "a>0 a|0.5 b!1 c>1 c|1.25 end@1.25")]
    [InlineData("P 0.25; A 0.5", 0.75f, "a>0.25 a|0.75 end@0.75")]
    [InlineData("A 0.5; P 0.25; I 0 0.25", 0.75f, "b>0 a>0.25 b|0.25 a|0.75 end@0.75")]
    [InlineData("A 1; K 0.5; I 0.25 0.25", 1f, "a>0 c>0.25 b!0.5 c|0.5 a|1 end@1")]
    [InlineData("C; A 0.5; C", 0.5f, "a!0 b>0 b|0.5 c!0.5 end@0.5")]
    public void ChildrenStartAndEndOnTheTimeLine(string script, float duration, string expected)
    {
        var w = new World(1);
        var (seq, log) = Build(script);
        // Known as soon as the sequence is built, before any frame.
        Assert.Equal(duration, seq.Duration());
        Run(w, duration + 0.25f);
        Assert.Equal(expected, string.Join(' ', log));
        // Without SetAutoKill(false) the sequence is gone once it has completed.
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void AKeptSequencePlayedBackwardsReturnsToItsStartAndFiresRewind()
    {
        var w = new World(1);
        var t = new GameObject("body").transform;
        var order = new List<string>();
        int rewinds = 0, completes = 0;
        var seq = Tweens.Sequence()
            .Append(t.DOLocalMoveZ(5, 1f).OnRewind(() => order.Add("z")))
            .Append(t.DOLocalRotate(new Vector3(0, 135, 0), 1.5f).OnRewind(() => order.Add("rot")))
            .SetAutoKill(false)
            .OnRewind(() => rewinds++)
            .OnComplete(() => completes++);
        // The two parts last 1 + 1.5 = 2.5 s, so 3 s reaches the end.
        Run(w, 3f);
        Assert.True(seq.IsActive());
        Assert.True(seq.IsComplete());
        Near(5f, t.localPosition.Z);
        Near(135f, t.localEulerAngles.Y, 0.01f);

        seq.PlayBackwards();
        Run(w, 1f);
        // One second back from 2.5 is 1.5, still inside the rotation's span of 1 to 2.5, so the
        // move has not begun to unwind.
        Near(5f, t.localPosition.Z);          // the rotation unwinds first
        Run(w, 2f);
        Near(0f, t.localPosition.Z);
        Near(0f, MathUtil.Angle(t.localRotation, Quaternion.Identity), 0.01f);
        Assert.Equal(1, rewinds);
        // Rewind callbacks come in the reverse of the playing order, since the later child gets
        // back to its start first.
        Assert.Equal(new[] { "rot", "z" }, order);
        Assert.False(seq.IsPlaying());

        seq.PlayForward();                     // replay
        Run(w, 2.5f);
        Near(5f, t.localPosition.Z);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void AKeptWindowTweenReplaysEveryOpenAndClose()
    {
        var w = new World(1);
        var view = new GameObject("view").transform;
        view.localScale = Vector3.Zero;
        int hides = 0;
        // Paused at once, so nothing moves until PlayForward. The count of one rewind per round
        // also shows that creating and pausing it fires none.
        var tw = view.DOScale(Vector3.One, 0.25f).SetAutoKill(false).OnRewind(() => hides++).Pause();
        for (int round = 1; round <= 3; round++)
        {
            tw.PlayForward();
            Run(w, 0.5f);
            Near(Vector3.One, view.localScale);
            tw.PlayBackwards();
            Run(w, 0.5f);
            Near(Vector3.Zero, view.localScale);
            Assert.Equal(round, hides);
        }
    }

    [Fact]
    public void RestartAfterCompletionPlaysAgain()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        var tw = t.DOMoveX(10, 1f).SetAutoKill(false).SetEase(Ease.Linear);
        Run(w, 1f);
        tw.Restart();
        // Read without a frame in between: Restart itself puts the object back at its start.
        Assert.Equal(0f, t.position.X);
        Run(w, 0.5f);
        Near(5f, t.position.X);
        Assert.True(tw.IsPlaying());
    }

    [Fact]
    public void RestartingFromTheCompletionCallbackKeepsAnAutoKillTweenAlive()
    {
        var w = new World(1);
        var fx = new GameObject("sweep").transform;
        int laps = 0;
        Tweener tw = null;
        // The callback restarts the tween at the moment it would be killed, and the restart has to
        // win. Completions fall at 1, 2 and 3 s, which makes 3 laps in 3.5 s.
        tw = fx.DOLocalMoveX(156, 1f).OnComplete(() => { laps++; tw.Restart(); });
        Run(w, 3.5f);
        Assert.Equal(3, laps);
        Assert.True(tw.IsActive());
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    public void LoopsRunTheirCountAndEndWhereTheTypeSays(int loops, LoopType type, float endX)
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        int steps = 0, completes = 0;
        t.DOMoveX(10, 0.5f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Stops 0.25 s before the end, halfway through the last loop, so one step is still
        // missing. With Yoyo every second loop runs back, so 3 loops end at 10 and 2 loops at 0.
        Run(w, 0.5f * loops - 0.25f);
        Assert.Equal(loops - 1, steps);
        Assert.Equal(0, completes);
        Run(w, 1f);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Near(endX, t.position.X);
    }

    [Fact]
    public void EndlessRestartLoopsKeepGoing()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        int steps = 0;
        var tw = t.DOMoveX(10, 0.5f).SetLoops(-1).SetEase(Ease.Linear).OnStepComplete(() => steps++);
        // 10.25 s at 0.5 s a loop is 20.5 loops: 20 finished steps and half of the next, which is
        // 5 on a linear path.
        Run(w, 10.25f);
        Assert.Equal(20, steps);
        Assert.True(tw.IsPlaying());
        Near(5f, t.position.X);
        Assert.Equal(float.PositiveInfinity, tw.Duration());
    }

    [Fact]
    public void ALoopedSequenceReplaysItsChildrenEachLoop()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        int calls = 0;
        Tweens.Sequence().Append(t.DOMoveX(10, 0.5f)).AppendCallback(() => calls++).SetLoops(3);
        // Two loops of 0.5 s and half of the third: the callback at each loop's end has run twice.
        // The next 0.5 s passes the end at 1.5 s.
        Run(w, 1.25f);
        Assert.Equal(2, calls);
        Run(w, 0.5f);
        Assert.Equal(3, calls);
        Near(10f, t.position.X);
    }

    [Fact]
    public void GotoAndCompleteJumpWithCallbacks()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        int completes = 0;
        var seq = Tweens.Sequence().Append(t.DOMoveX(10, 1f).SetEase(Ease.Linear)).Append(t.DOMoveY(4, 1f).SetEase(Ease.Linear))
            .SetAutoKill(false).OnComplete(() => completes++);
        // At 1.5 s the X move is done and the Y move is halfway to 4, so (10, 2, 0). No frame is
        // run in this test: Goto, Complete and Rewind apply their positions at once, and Goto
        // leaves the sequence paused.
        seq.Goto(1.5f);
        Near(new Vector3(10, 2, 0), t.position);
        Assert.False(seq.IsPlaying());
        seq.Complete();
        Near(new Vector3(10, 4, 0), t.position);
        Assert.Equal(1, completes);
        seq.Rewind();
        Near(Vector3.Zero, t.position);
    }

    [Fact]
    public void ANestedSequencePlaysInsideItsParentBothWays()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        var inner = Tweens.Sequence().Append(t.DOMoveX(4, 0.5f)).Append(t.DOMoveY(4, 0.5f));
        var outer = Tweens.Sequence().AppendInterval(0.25f).Append(inner).Append(t.DOMoveZ(4, 0.25f)).SetAutoKill(false);
        // The inner sequence counts with its whole length: 0.25 + 1 + 0.25 = 1.5.
        Assert.Equal(1.5f, outer.Duration());
        Run(w, 1.5f);
        Near(new Vector3(4, 4, 4), t.position);
        Assert.True(outer.IsComplete());
        outer.PlayBackwards();
        Run(w, 1.5f);
        Near(Vector3.Zero, t.position);
    }

    [Fact]
    public void AChildCannotJoinASecondSequenceOrAStartedOne()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        Log.Capture(true);
        try
        {
            var child = t.DOMoveX(4, 0.5f);
            var first = Tweens.Sequence().Append(child);
            var second = Tweens.Sequence().Append(child);
            // The child stays with the first sequence, and the refused append adds no time to the
            // second.
            Assert.Equal(0f, second.Duration());
            w.Step(Dt);
            w.Step(Dt);
            // The steps have started the sequence, so this append is refused and the length stays
            // 0.5. Each of the two refusals logs a line, hence the count of 2.
            first.Append(t.DOMoveY(1, 1f));
            Assert.Equal(0.5f, first.Duration());
            Assert.Equal(2, Log.Captured.Count(l => l.Contains("sequence")));
        }
        finally { Log.Capture(false); }
    }
}
