/*
 * Checks the easing curves, first as plain functions through EaseMath.Evaluate at their ends and
 * at known points between, then through tweens. The tween tests move an object from 0 to 10 in one
 * second, stop part way and read its position, so the value shows which curve was applied.
 */
namespace NitroLane.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added Ease is tested without a change here and must
    /// also run from 0 to 1.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f));
        // Continuous at the ends: a tiny step in gives a value near the end point.
        Assert.InRange(EaseMath.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseMath.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// For example InQuad gives 0.5 * 0.5 = 0.25 and OutQuad 1 - 0.25 = 0.75. The Back and Elastic
    /// rows leave the range 0 to 1, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void MidpointsAreTheKnownValues(Ease ease, float t, float expected) =>
        TweenTest.Near(expected, EaseMath.Evaluate(ease, t), 1e-4f);

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var w = new World(1);
        var go = new GameObject("a");
        go.transform.DOMoveX(10f, 1f);
        TweenTest.Run(w, 0.5f);
        // OutQuad at half time is 0.75, so 7.5 of 10; a linear default would give 5.
        TweenTest.Near(7.5f, go.transform.position.X);
    }

    /// <summary>
    /// Returns time unchanged, so a quarter of the time gives 2.5; the default OutQuad would give
    /// 4.375.
    /// </summary>
    sealed class Ramp : IEaseCurve
    {
        public float Evaluate(float time) => time;
    }

    [Fact]
    public void ACustomCurveDrivesTheProgress()
    {
        var w = new World(1);
        var go = new GameObject("a");
        go.transform.DOMoveX(10f, 1f).SetEase(new Ramp());
        TweenTest.Run(w, 0.25f);
        TweenTest.Near(2.5f, go.transform.position.X);
    }
}
