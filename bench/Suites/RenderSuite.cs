using System.Diagnostics;
using NitroLane.Engine;
using NitroLane.Samples;
using NitroLane.Engine.Window;

namespace NitroLane.Bench;

/// <summary>
/// Frame time of the engine's sample scene in a real window (3D, particles, lines, canvas, labels) beside
/// a bare raylib loop doing the same drawing work (see <see cref="BareLoop"/>), in the same window and
/// run, in short paired rounds; and the bytes the engine allocates per steady frame. Pacing is off, so
/// frames run as fast as they can.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    const int Warmup = 120;
    // The engine's frames go on until the JIT has been quiet this long, so no tier-up falls into the timed rounds.
    const int JitQuietMs = 500, JitWaitMostMs = 10000;
    const int Rounds = 600;
    const int FramesPerBlock = 4;
    // The sample camera's step per frame at 60 frames a second.
    const float BareStep = 30f / 60f;

    public string Name => "render";
    public bool NeedsWindow => true;

    public void Run(Action<string, double> report, BenchOptions options)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        var world = new World(seed: 1);
        var built = SampleScene.Build(world);
        using var backend = new WindowBackend { Pacing = false };
        if (!backend.Open(world, new HostOptions(), out string error)) throw new InvalidOperationException(error);
        try
        {
            JitSettle.Run(() => EngineFrame(world, backend), Warmup, JitQuietMs, JitWaitMostMs);
            using var bare = new BareLoop(backend);
            bare.Capture(world);
            float bareZ = built.Driver.Distance;
            // The bare loop's code is as new to the JIT as the engine's was.
            JitSettle.Run(() => BareFrame(bare, ref bareZ), Warmup / 2, JitQuietMs, JitWaitMostMs);

        var rounds = new PairedRounds(Rounds, FramesPerBlock);
            long allocated = 0;
            int allocFrames = 0;
            var clock = new Stopwatch();
            using var log = new SampleLog(options, "render", Rounds * FramesPerBlock * 2);
            // Which loop goes first in a round is drawn at random (seeded, so every run draws the same
            // order), so neither always follows the other.
            var order = new System.Random(17);
            int passes0 = world.UI.LayoutPasses, skips0 = world.UI.LayoutSkips;
            for (int r = 0; r < Rounds; r++)
            {
                // Both blocks of a round draw the same stretch of road, frame for frame.
                float startZ = built.Driver.Distance;
                bool engineFirst = order.Next(2) == 0;
                if (engineFirst) EngineBlock(world, backend, rounds, clock, ref allocated, ref allocFrames, log, r);
                bareZ = startZ;
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    clock.Restart();
                    BareFrame(bare, ref bareZ);
                    clock.Stop();
                    rounds.AddBare(clock.Elapsed.TotalMicroseconds);
                    log.Add(r, "bare", i, clock.Elapsed.TotalMicroseconds);
                }
                if (!engineFirst) EngineBlock(world, backend, rounds, clock, ref allocated, ref allocFrames, log, r);
                rounds.EndRound();
            }
            report("render_frame_us_p50", Stats.Median(rounds.Engine));
            report("render_frame_us_p99", Stats.Quantile(rounds.Engine, 0.99));
            report("render_bare_frame_us_p50", Stats.Median(rounds.Bare));
            report("render_frame_ratio", rounds.MedianRatio());
            report("render_frame_ratio_of_medians", rounds.RatioOfMedians());
            report("render_alloc_bytes_per_frame", allocated / (double)allocFrames);
            report("render_draw_calls", backend.LastDrawCalls);
            report("render_bare_draw_calls", bare.DrawCalls);
            report("render_meshes_drawn", backend.LastMeshesDrawn);
            report("render_bare_meshes_drawn", bare.MeshesDrawn);
            report("render_meshes", built.Meshes.Count);
            report("render_particles_drawn", backend.LastParticlesDrawn);
            report("render_bare_particles_drawn", bare.ParticleCount);
            report("render_ui_layout_skip_share", SkipShare(world.UI.LayoutPasses - passes0, world.UI.LayoutSkips - skips0));
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    /// <summary>The share of the frames' layout passes that were skipped because nothing they read changed.</summary>
    internal static double SkipShare(int passes, int skips) => skips / (double)Math.Max(1, passes + skips);

    static void EngineBlock(World world, WindowBackend backend, PairedRounds rounds, Stopwatch clock, ref long allocated, ref int frames, SampleLog log, int round)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerBlock; i++)
        {
            clock.Restart();
            EngineFrame(world, backend);
            clock.Stop();
            rounds.AddEngine(clock.Elapsed.TotalMicroseconds);
            log.Add(round, "engine", i, clock.Elapsed.TotalMicroseconds);
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        frames += FramesPerBlock;
    }

    static void EngineFrame(World world, WindowBackend backend)
    {
        backend.NextFrameDelta();
        backend.PollInput(world);
        world.BeginFrame(1f / 60f);
        backend.Render(world);
        world.EndFrame();
    }

    static void BareFrame(BareLoop bare, ref float z)
    {
        z = SampleDriver.Advance(z, BareStep);
        SampleDriver.Pose(z, out var p, out var r);
        bare.Frame(p, r);
    }
}
