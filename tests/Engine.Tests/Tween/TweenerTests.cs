/*
 * Pins down what the tween shortcuts do to a value over time: moves, scales, turns, paths, shakes,
 * fades, text and getter/setter tweens, along with delays, From and relative targets. A test
 * builds a World, starts its tweens, moves time on with Run or Step, and compares the value at
 * chosen moments. Setup supplies a child whose world and local positions differ, and Start turns a
 * name from the theory table into the matching call. Where a value part of the way through is
 * checked, the tween usually gets a linear ease, so the expected number follows directly from the
 * elapsed time.
 */
using System.Numerics;
using static NitroLane.Engine.Tests.Tweening.TweenTest;

namespace NitroLane.Engine.Tests.Tweening;

public class TweenerTests
{
    // A parent that is moved, turned and scaled, so world and local tweens differ.
    static (World w, Transform t) Setup()
    {
        var w = new World(1);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(100, 0, 0);
        var t = new GameObject("child").transform;
        t.SetParent(parent, false);
        // With the parent at x = 100, the local position (1, 2, 3) reads (101, 2, 3) in world
        // space. The 101 in the world rows of the theory comes from here.
        t.localPosition = new Vector3(1, 2, 3);
        return (w, t);
    }

    /// <summary>
    /// Each call lasts 1 s, which the theory relies on when it checks at 0.5 s and 1 s. An unknown
    /// name throws, so a mistyped row fails instead of testing nothing. The relative move adds 10
    /// to the local start of 1, hence the 11 in its row.
    /// </summary>
    static Tweener Start(string kind, Transform t) => kind switch
    {
        "DOMove" => t.DOMove(new Vector3(10, 20, 30), 1f),
        "DOMoveX" => t.DOMoveX(10, 1f),
        "DOMoveY" => t.DOMoveY(20, 1f),
        "DOMoveZ" => t.DOMoveZ(30, 1f),
        "DOLocalMove" => t.DOLocalMove(new Vector3(10, 20, 30), 1f),
        "DOLocalMoveX" => t.DOLocalMoveX(10, 1f),
        "DOLocalMoveZ" => t.DOLocalMoveZ(30, 1f),
        "DOScale" => t.DOScale(new Vector3(2, 3, 4), 1f),
        "DOScaleUniform" => t.DOScale(5f, 1f),
        "DORelativeMove" => t.DOLocalMove(new Vector3(10, 0, 0), 1f).SetRelative(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("DOMove", "world", 10, 20, 30)]
    [InlineData("DOMoveX", "world", 10, 2, 3)]
    [InlineData("DOMoveY", "world", 101, 20, 3)]
    [InlineData("DOMoveZ", "world", 101, 2, 30)]
    [InlineData("DOLocalMove", "local", 10, 20, 30)]
    [InlineData("DOLocalMoveX", "local", 10, 2, 3)]
    [InlineData("DOLocalMoveZ", "local", 1, 2, 30)]
    [InlineData("DOScale", "scale", 2, 3, 4)]
    [InlineData("DOScaleUniform", "scale", 5, 5, 5)]
    [InlineData("DORelativeMove", "local", 11, 2, 3)]
    public void ReachesItsTargetAtTheDurationAndNotBefore(string kind, string space, float x, float y, float z)
    {
        var (w, t) = Setup();
        Vector3 Read() => space == "world" ? t.position : space == "local" ? t.localPosition : t.localScale;
        // Read before the tween is created, so the half-way point is worked out from the untouched
        // value.
        var start = Read();
        var end = new Vector3(x, y, z);
        bool completed = false;
        var tw = Start(kind, t).SetEase(Ease.Linear).OnComplete(() => completed = true);

        Run(w, 0.5f);
        // In the DOMoveX row the world x runs from 101 to 10 and must be at 55.5 here, with y and
        // z still at 2 and 3.
        Near(Vector3.Lerp(start, end, 0.5f), Read());
        Assert.False(completed);
        Assert.True(tw.IsPlaying());

        // Two halves of 32 frames add up to exactly 1 s, so completion has to fall on this last
        // frame, not on the one after it.
        Run(w, 0.5f);
        Near(end, Read());
        Assert.True(completed);
        Assert.False(tw.IsActive()); // auto-killed
    }

    [Fact]
    public void AnAxisTweenLeavesTheOtherAxesToOthers()
    {
        var (w, t) = Setup();
        // Both tweens write to the same localPosition. If either wrote the whole vector instead of
        // its own axis, it would put back an old x or z and undo the other's work.
        t.DOLocalMoveX(10, 1f);
        t.DOLocalMoveZ(5, 1f);
        Run(w, 1f);
        Near(new Vector3(10, 2, 5), t.localPosition);
    }

    [Fact]
    public void TheNewestOfTwoTweensOnOneValueGoverns()
    {
        var (w, t) = Setup();
        t.DOLocalMoveX(-50, 1f).SetEase(Ease.Linear);
        // Both write x in each frame and end together, so the final value shows whose write lands
        // last.
        t.DOLocalMoveX(50, 1f).SetEase(Ease.Linear);
        Run(w, 1f);
        Near(50f, t.localPosition.X);
    }

    [Fact]
    public void AZeroDurationTweenJumpsOnItsFirstFrame()
    {
        var (w, t) = Setup();
        // A counter rather than a flag, so that a callback fired twice would fail the test as
        // well.
        int done = 0;
        t.DOLocalMoveX(7, 0f).OnComplete(() => done++);
        w.Step(Dt);
        Assert.Equal(7f, t.localPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsCountingWithTheNextFrame()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        w.Step(Dt);
        Tweener tw = null;
        // Timers run before tweens in the frame: a tween made there belongs to the next frame.
        Timer.Register(0f, () => tw = t.DOMoveX(10, 1f).SetEase(Ease.Linear));
        // The timer fires within this frame and makes the tween, but the frame's time is not
        // charged to it, so x is still 0 afterwards.
        w.Step(Dt);
        Assert.Equal(0f, t.position.X);
        w.Step(Dt);
        // One counted frame of 1/64 s at 10 units a second gives 0.15625.
        Near(10f * Dt, t.position.X);
    }

    [Fact]
    public void AZeroLengthTweenMadeDuringAFrameLandsInThatFrame()
    {
        var w = new World(1);
        var body = new GameObject("body").transform;
        w.Step(Dt);
        // With no duration there is nothing to count, so this tween does not wait for the next
        // frame as the one in the test above does: the body must already face the point when the
        // frame ends.
        Timer.Register(0f, () => body.DOLookAt(new Vector3(10, 0, 0), 0f));
        w.Step(Dt);
        Near(Vector3.UnitX, body.forward);
    }

    [Theory]
    [InlineData(0.5f, 0f)]     // still waiting
    [InlineData(1.0f, 5f)]     // half of the 1 s after the delay, linear
    [InlineData(1.5f, 10f)]
    public void ADelayHoldsTheStart(float at, float expectedX)
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        // The delay comes on top of the duration, so the move runs from 0.5 s to 1.5 s.
        t.DOMoveX(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(w, at);
        Near(expectedX, t.position.X);
    }

    [Fact]
    public void DelayedTweenTakesItsStartValueWhenItStarts()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        t.DOMoveX(10, 1f).SetDelay(1f).SetEase(Ease.Linear);
        Run(w, 0.5f);
        // Moves the object during the delay, before the tween has read its start value. At 1.5 s
        // the move is half done: 4 + (10 - 4) / 2 = 7, where a start value taken at creation would
        // give 5.
        t.position = new Vector3(4, 0, 0);
        Run(w, 1f);
        Near(7f, t.position.X); // half-way from 4, not from 0
    }

    [Theory]
    [InlineData(5f, 1f)]   // pop-in: scale 5 back to 1
    [InlineData(0.5f, 1f)]
    public void FromJumpsToTheGivenValueAndReturnsToTheCurrentOne(float from, float layoutScale)
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        t.localScale = new Vector3(layoutScale);
        // From swaps the ends: the scale the object has at this moment becomes the destination,
        // and the given one is written to it within the call. The layout scale therefore has to be
        // set first.
        var tw = t.DOScale(from, 1f).From();
        Near(new Vector3(from), t.localScale); // at once, before any frame
        Run(w, 0.5f);
        Assert.True(tw.IsPlaying());
        Run(w, 0.5f);
        Near(new Vector3(layoutScale), t.localScale);
        Assert.False(tw.IsPlaying());
    }

    [Fact]
    public void FromOnAnAlphaTargetAndRelativeFrom()
    {
        var w = new World(1);
        var go = new GameObject("a");
        var p = go.AddComponent<FadeProbe>();
        p.alpha = 0.8f;
        p.DOFade(0f, 1f).From();
        Assert.Equal(0f, p.alpha);
        go.transform.localPosition = new Vector3(1, 0, 0);
        go.transform.DOLocalMoveX(4, 1f).From(relative: true);
        // The relative start is the current 1 plus 4, and the way back ends at 1 again.
        Assert.Equal(5f, go.transform.localPosition.X);
        Run(w, 1f);
        Near(0.8f, p.alpha);
        Near(1f, go.transform.localPosition.X);
    }

    [Fact]
    public void FadeColourAnchorAndTextWorkOnTheSmallInterfaces()
    {
        var w = new World(1);
        var go = new GameObject("ui");
        var p = go.AddComponent<FadeProbe>();
        var img = go.AddComponent<ColorProbe>();
        img.DOFade(0.25f, 1f);
        p.DOAnchorPos(new Vector2(30, -40), 1f);
        // The visible text is "Hi there", eight characters with the space. Tags are copied whole
        // and take up none of the count, so half the text ends after the t that follows the
        // opening tag.
        p.DOText("Hi <b>there</b>", 1f);
        Run(w, 0.5f);
        Assert.Equal("Hi <b>t", p.text); // 4 of 8 visible characters, tags not counted
        Run(w, 0.5f);
        var c = img.color;
        Near(0.25f, c.a);
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.r, c.g, c.b)); // colour kept
        // Near has no Vector2 form, so both sides are widened with z = 0.
        Near(new Vector3(30, -40, 0), new Vector3(p.anchoredPosition, 0));
        Assert.Equal("Hi <b>there</b>", p.text);

        img.DOColor(new Color(1, 0, 0, 1), 1f).SetEase(Ease.Linear);
        Run(w, 0.5f);
        // The second tween starts from what the fade left behind: r goes from 0.2 to 1 and alpha
        // from 0.25 to 1, which makes 0.6 and 0.625 half-way.
        Near(0.6f, img.color.r);
        Near(0.625f, img.color.a);
    }

    [Fact]
    public void ValueTweensCallTheSetter()
    {
        var w = new World(1);
        float f = 2f;
        Vector3 v = Vector3.Zero;
        // The getter supplies the start value of 2, so half-way to 4 the setter has written 3. The
        // lambdas capture f and v themselves, so the assertions read what the setters wrote.
        Tweens.To(() => f, x => f = x, 4f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new Vector3(1, 2, 3), 1f);
        Run(w, 0.5f);
        Near(3f, f);
        Run(w, 0.5f);
        Near(new Vector3(1, 2, 3), v);
    }

    [Theory]
    [InlineData(0f, 350f, 0.5f, 355f)]       // short way round, backwards through 0
    [InlineData(0f, 135f, 1f, 135f)]
    [InlineData(10f, 200f, 0.5f, 285f)]      // 190 degrees the other way is 170: 10 - 85 = -75
    public void RotateTakesTheShortWayRoundPerAxis(float fromY, float toY, float at, float expectedY)
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        t.localEulerAngles = new Vector3(0, fromY, 0);
        t.DOLocalRotate(new Vector3(0, toY, 0), 1f).SetEase(Ease.Linear);
        Run(w, at);
        float y = t.localEulerAngles.Y;
        // Wraps the difference into -180 to 180 before taking its size, so angles on both sides of
        // 0 count as close. For 0.01 against 359.99 the remainder is -359.98, adding 540 gives
        // 180.02, and taking off 180 leaves 0.02.
        float diff = MathF.Abs(((y - expectedY) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.05f, $"expected {expectedY}, got {y}");
    }

    [Fact]
    public void RotatingToHalfTurnsOnEveryAxisTumblesAndEndsUpright()
    {
        var w = new World(1);
        var t = new GameObject("car").transform;
        // Half turns about all three axes together give the same orientation as no turn at all. A
        // tween that blended between the two orientations would never move, so the check at half
        // time proves that the angles are run per axis.
        t.DORotate(new Vector3(180, 180, 180), 1.5f);
        Run(w, 0.75f);
        Assert.True(MathUtil.Angle(t.rotation, Quaternion.Identity) > 30f);
        Run(w, 0.75f);
        Assert.True(MathUtil.Angle(t.rotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void LookAtTurnsTheForwardAxisTowardsThePoint()
    {
        var w = new World(1);
        var t = new GameObject("body").transform;
        t.position = new Vector3(0, 0, 0);
        t.DOLookAt(new Vector3(10, 0, 10), 1f);
        Run(w, 1f);
        // The point lies level with the body and equally far along x and z, so forward ends on the
        // diagonal between them.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.forward);
    }

    [Fact]
    public void PathPassesTheWayPointsAtConstantSpeed()
    {
        var w = new World(1);
        var t = new GameObject("a").transform;
        // Two legs of length 10 and 30: a quarter of the time ends the first leg.
        t.DOPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 30) }, 4f).SetEase(Ease.Linear);
        Run(w, 1f);
        Near(new Vector3(10, 0, 0), t.position);
        // The whole path is 40 units in 4 s, so 10 units a second; two more seconds cover 20 of
        // the 30 units on the second leg.
        Run(w, 2f);
        Near(new Vector3(10, 0, 20), t.position);
        Run(w, 1f);
        Near(new Vector3(10, 0, 30), t.position);
    }

    [Fact]
    public void ShakeMovesAroundAndComesBack()
    {
        var w = new World(1);
        var cam = new GameObject("cam").transform;
        cam.localPosition = new Vector3(0, 5, -10);
        cam.DOShakePosition(0.5f, 0.3f);
        float maxOff = 0f;
        // 32 frames of 1/64 s are exactly the 0.5 s of the shake, so the last step is also its
        // end.
        for (int i = 0; i < 32; i++)
        {
            w.Step(Dt);
            float off = Vector3.Distance(cam.localPosition, new Vector3(0, 5, -10));
            maxOff = MathF.Max(maxOff, off);
            // Each axis may be off by the strength of 0.3, so the furthest point is a corner of
            // that cube, 0.3 times the root of 3 or about 0.52 away. The small addition allows for
            // rounding.
            Assert.True(off <= 0.3f * MathF.Sqrt(3f) + 1e-4f);
        }
        // Without a lower bound, a shake that never moved the camera would pass.
        Assert.True(maxOff > 0.01f);
        Near(new Vector3(0, 5, -10), cam.localPosition, 1e-5f);
    }
}
