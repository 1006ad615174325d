using System.Diagnostics;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>
/// A long autoplayed session from the first scene: the heap after a full collection stays flat and the render
/// registry holds only what the loaded scenes hold. The suite plays a short session; a soak of any length is
/// <c>NITROLANE_SOAK_FRAMES=300000 dotnet test tests/Game.Tests --filter LongSessionTests</c>.
/// </summary>
public class LongSessionTests
{
    const int DefaultFrames = 40_000;

    readonly Xunit.Abstractions.ITestOutputHelper m_Out;

    public LongSessionTests(Xunit.Abstractions.ITestOutputHelper output) => m_Out = output;

    static int Frames =>
        int.TryParse(Environment.GetEnvironmentVariable("NITROLANE_SOAK_FRAMES"), out int n) && n >= 8000 ? n : DefaultFrames;

    sealed class Sample
    {
        public int Frame;
        public long Heap;
        public int Registered, Held, Particles, ParticlesHeld;
        public double FrameUs;
        public int Tweens;
    }

    /// <summary>What the render registry lists against what the loaded scenes (survivors included) hold.</summary>
    static (int registered, int held, int particles, int particlesHeld) Registry(World w) =>
        (w.Renderables.MeshRendererCount, w.FindAll<MeshRenderer>(includeInactive: true).Count,
         w.Renderables.ParticleSystemCount, w.FindAll<ParticleSystem>(includeInactive: true).Count);

    [Fact]
    public void LongAutoplay_HeapStaysFlat_RegistryHoldsOnlyLiveObjects()
    {
        int frames = Frames;
        using var f = new GameFlow();
        // The fixture keeps every log line for its tests; a long session would grow that list without end.
        Log.Capture(false);
        Log.ResetErrorCount();
        var player = new AutoPlayer(seed: 7);
        UserPeresistData.Instance.GetUserResource().CurrentMission = 2; // bombs end runs from the second mission on
        var samples = new List<Sample>();
        int nextSample = frames / 16, frame = 0, runs = 0;
        bool wanted = false;
        var clock = Stopwatch.StartNew();
        long lastTicks = 0;
        int lastFrame = 0;
        // Samples are taken at one moment of the game's loop (a run being entered from the start screen), so
        // they compare like with like instead of a loading screen with a run.
        OnActionHandler onRun = _ =>
        {
            runs++;
            if (!wanted) return;
            wanted = false;
            var (reg, held, ps, psHeld) = Registry(f.W);
            long ticks = clock.ElapsedTicks;
            samples.Add(new Sample
            {
                Frame = frame, Heap = GC.GetTotalMemory(forceFullCollection: true), Registered = reg, Held = held,
                Particles = ps, ParticlesHeld = psHeld, Tweens = f.W.Tweening.ActiveCount,
                FrameUs = (ticks - lastTicks) * 1e6 / Stopwatch.Frequency / Math.Max(1, frame - lastFrame),
            });
            lastTicks = clock.ElapsedTicks;
            lastFrame = frame;
        };
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.EnterGameRun, onRun);
        try
        {
            f.Boot();
            for (; frame < frames; frame++)
            {
                player.Drive(f.W);
                f.W.Step(GameFlow.Dt);
                if (frame >= nextSample)
                {
                    wanted = true;
                    nextSample += frames / 16;
                }
            }
        }
        finally
        {
            EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.EnterGameRun, onRun);
        }

        foreach (var s in samples)
            m_Out.WriteLine($"frame {s.Frame,7}: heap {s.Heap / 1024.0 / 1024.0,7:0.00} MB, meshes {s.Registered}/{s.Held}, particles {s.Particles}/{s.ParticlesHeld}, tweens {s.Tweens}, {s.FrameUs:0.0} us/frame");
        m_Out.WriteLine($"{runs} runs in {frames} frames, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(Log.ErrorCount == 0, $"{Log.ErrorCount} errors were logged");
        Assert.True(runs >= 10, $"only {runs} runs were entered in {frames} frames");
        foreach (var s in samples)
        {
            Assert.True(s.Registered == s.Held, $"frame {s.Frame}: the registry lists {s.Registered} mesh renderers, the scenes hold {s.Held}");
            Assert.True(s.Particles == s.ParticlesHeld, $"frame {s.Frame}: the registry lists {s.Particles} particle systems, the scenes hold {s.ParticlesHeld}");
        }
        var second = samples.Where(s => s.Frame >= frames / 4 && s.Frame < frames / 2).ToList();
        var last = samples.Where(s => s.Frame >= frames * 3 / 4).ToList();
        Assert.True(second.Count > 0 && last.Count > 0, "too few samples to compare the quarters");
        // Tweens that outlive their objects pile up by a few a run.
        Assert.True(last.Max(s => s.Tweens) <= second.Max(s => s.Tweens),
            $"running tweens grew from at most {second.Max(s => s.Tweens)} to {last.Max(s => s.Tweens)}");
        double before = second.Average(s => s.Heap), after = last.Average(s => s.Heap);
        Assert.True(Math.Abs(after - before) <= 0.10 * before,
            $"the heap went from {before / 1048576:0.00} MB (second quarter) to {after / 1048576:0.00} MB (last quarter)");
    }
}
