/*
 * Records the order of the steps inside World.Step by letting each one write a word to a shared
 * HookLog. StepRecorder covers the script callbacks and two coroutines, DestroyRecorder the
 * destruction, and the tests hook up the timer, tween and render. Each test steps once to get
 * Start and the coroutines going, clears the log, and compares the next frame with the full
 * expected list.
 */
using NitroLane.Engine;
using System.Collections;

namespace NitroLane.Engine.Tests.Core;

/// <summary>Counts what one frame runs, in the order it runs it.</summary>
public class FrameOrderTests
{
    sealed class StepRecorder : ScriptComponent
    {
        public HookLog Log;

        protected override void Start()
        {
            StartCoroutine(EachFrame());
            StartCoroutine(EachEndOfFrame());
        }

        protected override void FixedUpdate() => Log.Add("fixed update");
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late update");

        IEnumerator EachFrame()
        {
            // Yields before it logs, so the entry marks a resumption by the frame and not the
            // StartCoroutine call in Start.
            while (true) { yield return null; Log.Add("routine"); }
        }

        IEnumerator EachEndOfFrame()
        {
            while (true) { yield return new WaitForEndOfFrame(); Log.Add("end-of-frame routine"); }
        }
    }

    sealed class DestroyRecorder : ScriptComponent
    {
        public HookLog Log;
        protected override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void AFrame_RunsItsStepsInTheOneOrder_AndDestroysLast()
    {
        const float dt = 1f / 60f;
        var w = new World(1);
        var log = new HookLog();
        var go = new GameObject("Steps");
        go.AddComponent<StepRecorder>().Log = log;
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<DestroyRecorder>().Log = log;
        // At 100 s the timer and the tween outlast both frames, so their per-frame callbacks are
        // all they add to the log.
        w.Timers.Register(100f, null, onUpdate: _ => log.Add("timer"));
        go.transform.DOMove(new System.Numerics.Vector3(0, 0, 10), 100f).OnUpdate(() => log.Add("tween"));
        w.RenderCallback = () => log.Add("render");
        w.Step(dt);
        log.Clear();

        // Requested before the frame begins, yet "destroyed" has to come last, after the
        // end-of-frame routine.
        EngineObject.Destroy(doomed);
        w.Step(dt);

        Assert.Equal(new[]
        {
            "fixed update", "update", "routine", "timer", "tween", "late update", "render",
            "end-of-frame routine", "destroyed",
        }, log);
    }

    [Fact]
    public void APausedFrame_HoldsTheGameClockSteps_AndStillRendersAndDestroys()
    {
        const float dt = 1f / 60f;
        var w = new World(1);
        var log = new HookLog();
        var go = new GameObject("Steps");
        go.AddComponent<StepRecorder>().Log = log;
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<DestroyRecorder>().Log = log;
        w.Timers.Register(100f, null, onUpdate: _ => log.Add("timer"));
        w.RenderCallback = () => log.Add("render");
        w.Step(dt);
        log.Clear();

        var owner = new object();
        // The hold is taken after the first frame, so the coroutines and the timer are already
        // running and their silence in the next frame is due to the pause.
        w.Pause.Hold(owner);
        EngineObject.Destroy(doomed);
        w.Step(dt);

        Assert.Equal(new[] { "render", "destroyed" }, log);
    }
}
