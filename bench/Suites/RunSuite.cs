using System.Diagnostics;
using NitroLane.Engine;
using NitroLane.Engine.Window;
using Vorlik;

namespace NitroLane.Bench;

/// <summary>
/// The game itself, played by the autoplay finger from its first scene: the headless frame cost and
/// allocation of steady driving in a run (after one whole run has warmed every path), and, when a display
/// is present, the run scene's frame time in a window beside a bare raylib loop drawing what that frame drew.
/// </summary>
public sealed class RunSuite : IBenchSuite
{
    const float Dt = 1f / 60f;
    const int Measured = 3000;
    const int WindowRounds = 100, FramesPerRound = 5;

    public string Name => "run";
    public bool NeedsWindow => false;

    public void Run(Action<string, double> report)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Headless(report);
            if (HasDisplay()) Windowed(report);
            else Console.Error.WriteLine("run: no display, so no run_window_frame_ratio (run under xvfb-run for it)");
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    sealed class Game
    {
        public readonly World World;
        public readonly AutoPlayer Player = new(seed: 7);
        public int Settled;
        readonly OnActionHandler m_Count;

        public Game()
        {
            string assets = AssetsDir();
            string data = Path.Combine(Path.GetTempPath(), "nitrolane-bench", "run-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(data);
            Application.persistentDataPath = data;
            Application.scenesPath = Path.Combine(assets, "Scenes");
            Application.resourcesPath = Path.Combine(assets, "Resources");
            Application.streamingAssetsPath = Path.Combine(assets, "StreamingAssets");
            PlayerPrefs.Reload();
            // The tutorial is played once per player; a benchmark measures ordinary runs.
            PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
            World = new World(seed: 1);
            APIProvider.ads.Clear();
            UIViewMgr.Instance.ClearAllDic();
            LayerUIMgr.Instance.Reset();
            GameObjPool.Instance.ClearPool();
            ResourcesMgr.Instance.Dispose();
            UserPeresistData.Instance.InitData();
            // The first mission's roads carry no bombs, and its runs end only with the clock; time pickups can
            // keep that from happening, so the benchmark plays from the second mission.
            UserPeresistData.Instance.GetUserResource().CurrentMission = 2;
            _ = LocalDataMgr.Instance;
            m_Count = _ => Settled++;
            var bus = EventObserverMgr.Instance;
            bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, m_Count);
            bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, m_Count);
            World.Scenes.Load("GameInit");
        }

        public void Close()
        {
            var bus = EventObserverMgr.Instance;
            bus.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, m_Count);
            bus.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, m_Count);
            World.MakeCurrent();
            World.Shutdown();
        }

        public bool Driving => Player.State == "driving";
    }

    static void Headless(Action<string, double> report)
    {
        var game = new Game();
        var world = game.World;
        void Frame()
        {
            game.Player.Drive(world);
            world.Step(Dt);
        }
        // Warm-up: one whole run (start, drive, end, window, collect) and into the driving of the next, and
        // at least a few seconds of wall time, after which the runtime has recompiled the hot code optimised.
        var warm = Stopwatch.StartNew();
        int guard = 0;
        while (game.Settled < 1 && guard++ < 60 * 600) Frame();
        if (game.Settled < 1) throw new InvalidOperationException($"the first run did not end (autoplay at '{game.Player.State}')");
        int steady = 0;
        while ((steady < 120 || warm.Elapsed.TotalSeconds < 3.0) && guard++ < 60 * 900)
        {
            Frame();
            steady = game.Driving ? steady + 1 : 0;
        }

        var samples = new List<double>(Measured);
        var clock = new Stopwatch();
        long allocated = 0;
        while (samples.Count < Measured && guard++ < 60 * 3600)
        {
            bool driving = game.Driving;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            Frame();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Only frames of driving, before and after this one: scene changes and windows are not steady frames.
            if (!driving || !game.Driving) continue;
            samples.Add(clock.Elapsed.TotalMicroseconds);
            allocated += bytes;
        }
        report("run_frame_us_p50", Stats.Median(samples));
        report("run_frame_us_p99", Stats.Quantile(samples, 0.99));
        report("run_alloc_bytes_per_frame", allocated / (double)samples.Count);
        report("run_runs_settled", game.Settled);
        game.Close();
    }

    static void Windowed(Action<string, double> report)
    {
        var game = new Game();
        var world = game.World;
        using var backend = new WindowBackend { Pacing = false };
        if (!backend.Open(world, new HostOptions(), out string error)) throw new InvalidOperationException(error);
        void EngineFrame()
        {
            backend.NextFrameDelta();
            backend.PollInput(world);
            game.Player.Drive(world);
            world.BeginFrame(Dt);
            backend.Render(world);
            world.EndFrame();
        }
        int guard = 0, steady = 0;
        while (steady < 240 && guard++ < 60 * 300)
        {
            EngineFrame();
            steady = game.Driving ? steady + 1 : 0;
        }
        if (!game.Driving) throw new InvalidOperationException($"the run did not start in the window (autoplay at '{game.Player.State}')");

        var cam = world.MainCamera;
        var engine = new List<double>(WindowRounds * FramesPerRound);
        var plain = new List<double>(WindowRounds * FramesPerRound);
        var clock = new Stopwatch();
        int meshes = 0;
        // Short interleaved rounds, so drift and load of the machine hit both alike. The car drives on
        // while the engine draws, so each round's bare loop takes a fresh copy of the scene as it stands
        // then and draws it from the same camera: both draw the same geometry.
        for (int r = 0; r < WindowRounds; r++)
        {
            for (int i = 0; i < FramesPerRound; i++)
            {
                clock.Restart();
                EngineFrame();
                clock.Stop();
                engine.Add(clock.Elapsed.TotalMicroseconds);
            }
            using var bare = new BareLoop(world, backend);
            var pos = cam.transform.position;
            var rot = cam.transform.rotation;
            bare.Frame(pos, rot); // untimed: first use of the freshly copied scene
            for (int i = 0; i < FramesPerRound; i++)
            {
                clock.Restart();
                bare.Frame(pos, rot);
                clock.Stop();
                plain.Add(clock.Elapsed.TotalMicroseconds);
            }
            meshes = bare.MeshCount;
        }
        double p50 = Stats.Median(engine), bare50 = Stats.Median(plain);
        report("run_window_frame_us_p50", p50);
        report("run_window_bare_frame_us_p50", bare50);
        report("run_window_frame_ratio", p50 / bare50);
        report("run_window_meshes", meshes);
        game.Close();
    }

    static string AssetsDir()
    {
        string built = Path.Combine(AppContext.BaseDirectory, "Assets");
        if (File.Exists(Path.Combine(built, "Scenes", "GameRun.scene"))) return built;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "NitroLane.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "Assets");
        throw new DirectoryNotFoundException("the game's Assets folder");
    }

    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
