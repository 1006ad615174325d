using System.Diagnostics;
using System.Numerics;
using NitroLane.Engine;
using Timer = NitroLane.Engine.Timer;

namespace NitroLane.Bench;

/// <summary>
/// Headless frame cost of a busy scene: 2,000 objects with per-frame components, 300 colliders of which
/// 20 move, 200 running tweens (40 restarted every frame) and 100 timers.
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
        protected override void Update()
        {
            var p = transform.localPosition;
            p.Z += 0.2f;
            if (p.Z > 150f) p.Z = -150f;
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

    public void Run(Action<string, double> report)
    {
        var world = new World(7);
        Log.ToConsole = false;

        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Obj" + i);
            go.transform.localPosition = new Vector3(i % 50, 0, i / 50);
            go.AddComponent<Spinner>().Speed = i;
        }
        for (int i = 0; i < Colliders - Movers; i++)
        {
            var go = new GameObject("Static" + i);
            go.transform.localPosition = new Vector3((i % 20) * 6f - 60f, 0, (i / 20) * 20f - 140f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 0.5f);
            box.isTrigger = i % 2 == 0;
        }
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("Mover" + i);
            go.transform.localPosition = new Vector3(i * 3f - 30f, 0, -150f + i * 15f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Mover>().Phase = i;
        }
        for (int i = 0; i < TweenCount; i++)
        {
            var go = new GameObject("Tweened" + i);
            if (i < Restarted)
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
        for (int i = 0; i < Timers; i++)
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

        report("engine_frame_us_p50", Stats.Median(samples));
        report("engine_frame_us_p99", Stats.Quantile(samples, 0.99));
        report("engine_alloc_bytes_per_frame", (after - before) / (double)Measured);
        if (fired == 0) throw new InvalidOperationException("the timers never fired");
        world.Shutdown();
    }
}
