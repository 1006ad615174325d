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
        Measure(1, out double p50, out double p99, out double alloc);
        report("engine_frame_us_p50", p50);
        report("engine_frame_us_p99", p99);
        report("engine_alloc_bytes_per_frame", alloc);
        if (options.Scale <= 1) return;
        Measure(options.Scale, out double s50, out double s99, out double salloc);
        report("engine_scale", options.Scale);
        report("engine_scale_frame_us_p50", s50);
        report("engine_scale_frame_us_p99", s99);
        report("engine_scale_alloc_bytes_per_frame", salloc);
        report("engine_scale_ratio", s50 / p50);
    }

    /// <summary>
    /// The scene at <paramref name="scale"/> times its objects, laid out over a road <paramref name="scale"/>
    /// times as long, so the density of colliders (and the work a good broad phase does per collider) stays.
    /// </summary>
    static void Measure(int scale, out double p50, out double p99, out double alloc)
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
        int fired = 0;
        for (int i = 0; i < Timers * scale; i++)
            Timer.Register(0.5f + i * 0.01f, () => fired++, null, isLooped: true);

        const float dt = 1f / 60f;
        // Warm up for frames and for wall time: the runtime recompiles hot code with full
        // optimisation only after a quiet spell, and a steady game has long passed that point.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || warm.Elapsed.TotalSeconds < 2.0; i++) world.Step(dt);

        var samples = new double[Measured];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            world.Step(dt);
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();

        p50 = Stats.Median(samples);
        p99 = Stats.Quantile(samples, 0.99);
        alloc = (after - before) / (double)Measured;
        if (fired == 0) throw new InvalidOperationException("the timers never fired");
        world.Shutdown();
    }
}
