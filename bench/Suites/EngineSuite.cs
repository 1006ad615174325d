using System.Diagnostics;
using System.Numerics;
using NitroLane.Engine;
using Timer = NitroLane.Engine.Timer;

namespace NitroLane.Bench;

/// <summary>
/// Headless frame cost of a busy scene: 2,000 objects with per-frame components, 300 colliders of which
/// 20 move, 200 running tweens (40 restarted every frame) and 100 timers; with --scale N, also the same
/// scene N times over, and the ratio of the two frames.
/// </summary>
public sealed class EngineSuite : IBenchSuite
{
    public string Name => "engine";
    public bool NeedsWindow => false;

    const int Objects = 2000, Colliders = 300, Movers = 20, TweenCount = 200, Restarted = 40, Timers = 100;
    const int Warmup = 600, Measured = 3000;

    sealed class Spinner : ScriptComponent
    {
        public float Speed = 30f;
        float m_Angle;
        protected override void Update() => m_Angle += Speed * Time.deltaTime;
    }

    sealed class Mover : ScriptComponent
    {
        public float Phase;
        public float Half = 150f;
        protected override void Update()
        {
            var p = transform.localPosition;
            p.Z += 0.2f;
            if (p.Z > Half) p.Z = -Half;
            p.X = MathF.Sin(Time.time + Phase) * 4f;
            transform.localPosition = p;
        }
    }

    // Kept tweens are replayed through their handles, as the game's window animations are.
    sealed class Restarter : ScriptComponent
    {
        public Tweener Tween;
        protected override void Update() => Tween.Restart();
    }

    public void Run(Action<string, double> report, BenchOptions options)
    {
        Log.ToConsole = false;
        var one = Scene.Build(1, options.Steps);
        if (options.Scale <= 1)
        {
            var solo = new PairedRounds(0, Block);
            for (int i = 0; i < Measured; i++) one.Frame(solo, engine: true);
            report("engine_frame_us_p50", Stats.Median(solo.Engine));
            report("engine_frame_us_p99", Stats.Quantile(solo.Engine, 0.99));
            report("engine_alloc_bytes_per_frame", one.BytesPerFrame);
            one.Steps?.Report("engine", report);
            one.Close();
            return;
        }
        var big = Scene.Build(options.Scale, options.Steps);
        // Paired rounds, as the window suites take them: a block of frames of each scene, in an order drawn at
        // random (seeded), and the figure is the median of the rounds' ratios. Timed one after the other, each
        // over a fraction of a second, the two frames met different loads of the machine and the ratio of the
        // same code moved between 2.5 and 6. A round compares the blocks' medians: a 1x frame is short enough
        // that the machine's stalls would weigh on a block's mean more than on the scaled one's.
        var rounds = new PairedRounds(Measured / Block, Block);
        var order = new System.Random(11);
        for (int r = 0; r < Measured / Block; r++)
        {
            bool oneFirst = order.Next(2) == 0;
            if (oneFirst) one.Block(rounds, bare: true);
            big.Block(rounds, bare: false);
            if (!oneFirst) one.Block(rounds, bare: true);
            rounds.EndRound();
        }
        // In the rounds the 1x scene is the pair's "bare" side, the scaled one its "engine" side.
        report("engine_frame_us_p50", Stats.Median(rounds.Bare));
        report("engine_frame_us_p99", Stats.Quantile(rounds.Bare, 0.99));
        report("engine_alloc_bytes_per_frame", one.BytesPerFrame);
        report("engine_scale", options.Scale);
        report("engine_scale_frame_us_p50", Stats.Median(rounds.Engine));
        report("engine_scale_frame_us_p99", Stats.Quantile(rounds.Engine, 0.99));
        report("engine_scale_alloc_bytes_per_frame", big.BytesPerFrame);
        report("engine_scale_ratio", rounds.MedianRatioOfBlockMedians());
        report("engine_scale_ratio_of_medians", rounds.RatioOfMedians());
        one.Steps?.Report("engine", report);
        big.Steps?.Report("engine_scale", report);
        one.Close();
        big.Close();
    }

    const int Block = 150;

    /// <summary>One scene in its own world, warmed up, timed a frame at a time.</summary>
    sealed class Scene
    {
        readonly World m_World;
        readonly Func<int> m_Fired;
        readonly Stopwatch m_Clock = new();
        long m_Bytes;
        int m_Frames;

        Scene(World world, Func<int> fired)
        {
            m_World = world;
            m_Fired = fired;
        }

        public double BytesPerFrame => m_Bytes / (double)Math.Max(1, m_Frames);

        /// <summary>The time of each step of the timed frames (with --steps), or none.</summary>
        public StepSamples Steps { get; private set; }

        public static Scene Build(int scale, bool steps = false)
        {
            var world = Populate(scale, out var fired);
            if (steps) world.StepTimes = new FrameStepTimes();
            // Warm up for frames and for wall time: the runtime recompiles hot code with full
            // optimisation only after a quiet spell, and a steady game has long passed that point.
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < Warmup || warm.Elapsed.TotalSeconds < 2.0; i++) world.Step(Dt);
            return new Scene(world, fired) { Steps = steps ? new StepSamples(Measured) : null };
        }

        public void Block(PairedRounds rounds, bool bare)
        {
            for (int i = 0; i < EngineSuite.Block; i++) Frame(rounds, engine: !bare);
        }

        public void Frame(PairedRounds rounds, bool engine)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_Clock.Restart();
            m_World.Step(Dt);
            m_Clock.Stop();
            m_Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            m_Frames++;
            Steps?.Add(m_World.StepTimes!);
            double us = m_Clock.Elapsed.TotalMicroseconds;
            if (engine) rounds.AddEngine(us);
            else rounds.AddBare(us);
        }

        public void Close()
        {
            if (m_Fired() == 0) throw new InvalidOperationException("the timers never fired");
            m_World.MakeCurrent();
            m_World.Shutdown();
        }
    }

    const float Dt = 1f / 60f;

    /// <summary>
    /// The scene at <paramref name="scale"/> times its objects, laid out over a road <paramref name="scale"/>
    /// times as long, so the density of colliders (and the work a good broad phase does per collider) stays.
    /// </summary>
    static World Populate(int scale, out Func<int> fired)
    {
        var world = new World(7);
        float half = 150f * scale;
        for (int i = 0; i < Objects * scale; i++)
        {
            var go = new GameObject("Obj" + i);
            go.transform.localPosition = new Vector3(i % 50, 0, i / 50);
            go.AddComponent<Spinner>().Speed = i;
        }
        for (int i = 0; i < (Colliders - Movers) * scale; i++)
        {
            var go = new GameObject("Static" + i);
            go.transform.localPosition = new Vector3((i % 20) * 6f - 60f, 0, (i / 20) * 20f - half + 10f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 0.5f);
            box.isTrigger = i % 2 == 0;
        }
        for (int i = 0; i < Movers * scale; i++)
        {
            var go = new GameObject("Mover" + i);
            go.transform.localPosition = new Vector3((i % Movers) * 3f - 30f, 0, -half + i * 15f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var m = go.AddComponent<Mover>();
            m.Phase = i;
            m.Half = half;
        }
        for (int i = 0; i < TweenCount * scale; i++)
        {
            var go = new GameObject("Tweened" + i);
            if (i < Restarted * scale)
            {
                var kept = go.transform.DOMove(new Vector3(0, 10, 0), 1f).SetAutoKill(false);
                var holder = new GameObject("Restarter" + i);
                holder.AddComponent<Restarter>().Tween = kept;
            }
            else
            {
                go.transform.DOMove(new Vector3(5, 0, 5), 2f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        int count = 0;
        for (int i = 0; i < Timers * scale; i++)
            Timer.Register(0.5f + i * 0.01f, () => count++, null, isLooped: true);
        fired = () => count;
        return world;
    }
}
