/*
 * Checks that stepping running tweens and creating new ones through the shortcuts allocates no
 * managed memory in the steady state. Each test builds its own World and calls Measure twice: a
 * first pass whose byte count is dropped, then a longer one that must come out at exactly zero.
 * The first pass has to come first, because it fills the pools that the second one draws from.
 */
using System.Numerics;
using NitroLane.Testing;

namespace NitroLane.Engine.Tests.Tweening;

/// <summary>The tween step and the typed shortcuts allocate nothing once the pools are warm.</summary>
[Collection("Allocation")]
public class TweenAllocationTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Moves the clock and the tween system by hand instead of calling World.Step, so the measured
    /// loop holds just perFrame and the tween update.
    /// </summary>
    static long Measure(World w, int frames, Action perFrame) => SteadyBytes.Measure(() =>
    {
        for (int i = 0; i < frames; i++)
        {
            w.Clock.Advance(Dt);
            perFrame();
            w.Tweening.Update();
        }
    });

    [Fact]
    public void TwoHundredRunningTweensWithFortyRestartedEveryFrame()
    {
        var w = new World(1);
        var tweens = new Tween[200];
        for (int i = 0; i < 200; i++)
        {
            var t = new GameObject("o" + i).transform;
            tweens[i] = (i % 4) switch
            {
                0 => t.DOMove(new Vector3(i, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo),
                1 => t.DOLocalRotate(new Vector3(0, 90, 0), 2f).SetLoops(-1),
                2 => t.DOScale(2f, 0.5f).SetAutoKill(false),
                _ => Tweens.Sequence().Append(t.DOLocalMoveX(3, 0.5f)).Join(t.DOLookAt(Vector3.One, 0.5f)).SetLoops(-1),
            };
        }
        // Carried over between frames and between both Measure calls: 40 restarts a frame over 200
        // tweens bring each one round every five frames, long before the shortest (0.5 s) could
        // end.
        int next = 0;
        void Restart40()
        {
            for (int k = 0; k < 40; k++) { tweens[next].Restart(); next = (next + 1) % 200; }
        }
        Measure(w, 30, Restart40);
        long bytes = Measure(w, 200, Restart40);
        Assert.Equal(0, bytes);
        // Fifty of the handles are sequences with two children each, so 200 also shows that
        // children are not counted on their own.
        Assert.Equal(200, w.Tweening.ActiveCount);
    }

    [Fact]
    public void NewShortcutTweensEveryFrameCostNothingOnceThePoolIsWarm()
    {
        // The car body's pattern: two fresh follow tweens every frame, plus a small sequence.
        var w = new World(1);
        var body = new GameObject("body").transform;
        var look = new GameObject("look").transform;
        var ui = new GameObject("ui").AddComponent<FadeProbe>();
        void Spawn()
        {
            for (int k = 0; k < 20; k++)
            {
                body.DOLocalMoveX(look.localPosition.X, 0.25f);
                body.DOLookAt(look.position, 0.25f);
            }
            ui.DOFade(0f, 0.25f).From();
            Tweens.Sequence().Append(body.DOScale(1.1f, 0.1f)).AppendInterval(0.1f).Append(body.DOScale(1f, 0.1f));
        }
        // Sixty frames make one second, longer than the 0.3 s the sequence lasts, so spawning and
        // recycling have levelled out before the measured pass.
        Measure(w, 60, Spawn);
        long bytes = Measure(w, 200, Spawn);
        Assert.Equal(0, bytes);
    }
}
