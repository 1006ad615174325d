/*
 * Makes one chosen step of a frame slow and checks that FrameStepTimes charges the time to that
 * step and to no other. Slow spins in a script callback and RenderCallback spins for the render
 * step, both picked by the same FrameStep value.
 */
using System.Diagnostics;
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

/// <summary>A timed frame puts each step's time on that step.</summary>
public class FrameStepTimesTests
{
    const double SpinUs = 2000;

    /// <summary>
    /// A busy wait on Stopwatch lasts at least SpinUs, which makes the lower bound in the test
    /// exact.
    /// </summary>
    static void Spin()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalMicroseconds < SpinUs) { }
    }

    sealed class Slow : ScriptComponent
    {
        public FrameStep Where;
        protected override void FixedUpdate() { if (Where == FrameStep.FixedSteps) Spin(); }
        protected override void Update() { if (Where == FrameStep.Updates) Spin(); }
        protected override void LateUpdate() { if (Where == FrameStep.LateUpdates) Spin(); }
    }

    [Theory]
    [InlineData(FrameStep.FixedSteps)]
    [InlineData(FrameStep.Updates)]
    [InlineData(FrameStep.LateUpdates)]
    [InlineData(FrameStep.Render)]
    public void ASlowStep_IsTheOneThatTookTheTime(FrameStep slow)
    {
        var w = new World(1);
        var go = new GameObject("Slow");
        go.AddComponent<Slow>().Where = slow;
        w.RenderCallback = () => { if (slow == FrameStep.Render) Spin(); };
        // The first frame runs before StepTimes is attached, so Start and other first-run work is
        // not measured. A full fixed delta gives the measured frame a fixed step to time.
        w.Step(w.Clock.FixedDeltaTime);
        var times = new FrameStepTimes();
        w.StepTimes = times;
        w.Step(w.Clock.FixedDeltaTime);

        Assert.True(times.Microseconds(slow) >= SpinUs, $"{slow}: {times.Microseconds(slow)} us");
        // Every other step ran without the spin (a generous margin for a busy machine).
        foreach (var step in Enum.GetValues<FrameStep>())
            if (step != slow) Assert.True(times.Microseconds(step) < SpinUs, $"{step}: {times.Microseconds(step)} us with {slow} slow");
    }
}
