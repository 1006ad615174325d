using System.Diagnostics;
using NitroLane.Engine;
using NitroLane.Samples;
using NitroLane.Engine.Window;

namespace NitroLane.Bench;

/// <summary>
/// Frame time of the engine's sample scene in a real window (3D, particles, lines, canvas, labels) beside
/// a bare raylib loop doing the same drawing work (see <see cref="BareLoop"/>), in the same window and
/// run, in engine-bare-engine rounds; and the bytes the engine allocates per steady frame. Pacing is off,
/// so frames run as fast as they can.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    const int Warmup = 120;
    const int Rounds = 120;
    const int FramesPerRound = 5;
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
            for (int i = 0; i < Warmup; i++) EngineFrame(world, backend);
            using var bare = new BareLoop(backend);
            bare.Capture(world);
            float bareZ = built.Driver.Distance;
            for (int i = 0; i < Warmup / 2; i++) BareFrame(bare, ref bareZ);

            var engine = new List<double>(Rounds * FramesPerRound * 2);
            var plain = new List<double>(Rounds * FramesPerRound);
            long allocated = 0;
            int allocFrames = 0;
            var clock = new Stopwatch();
            // A-B-A rounds: engine, bare loop, engine again, so drift and load of the machine hit both alike.
            for (int r = 0; r < Rounds; r++)
            {
                float startZ = built.Driver.Distance;
                EngineBlock(world, backend, engine, clock, ref allocated, ref allocFrames);
                // The bare loop retraces the stretch of road the engine just drew.
                bareZ = startZ;
                for (int i = 0; i < FramesPerRound; i++)
                {
                    clock.Restart();
                    BareFrame(bare, ref bareZ);
                    clock.Stop();
                    plain.Add(clock.Elapsed.TotalMicroseconds);
                }
                EngineBlock(world, backend, engine, clock, ref allocated, ref allocFrames);
            }
            double p50 = Stats.Median(engine), p99 = Stats.Quantile(engine, 0.99), bare50 = Stats.Median(plain);
            report("render_frame_us_p50", p50);
            report("render_frame_us_p99", p99);
            report("render_bare_frame_us_p50", bare50);
            report("render_frame_ratio", p50 / bare50);
            report("render_alloc_bytes_per_frame", allocated / (double)allocFrames);
            report("render_draw_calls", backend.LastDrawCalls);
            report("render_bare_draw_calls", bare.DrawCalls);
            report("render_meshes_drawn", backend.LastMeshesDrawn);
            report("render_bare_meshes_drawn", bare.MeshesDrawn);
            report("render_meshes", built.Meshes.Count);
            report("render_particles", bare.ParticleCount);
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    static void EngineBlock(World world, WindowBackend backend, List<double> samples, Stopwatch clock, ref long allocated, ref int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerRound; i++)
        {
            clock.Restart();
            EngineFrame(world, backend);
            clock.Stop();
            samples.Add(clock.Elapsed.TotalMicroseconds);
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        frames += FramesPerRound;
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
