using NitroLane.Testing;
using System.Diagnostics;
using NitroLane.Engine;
using NitroLane.Engine.Window;
using Vorlik;

namespace NitroLane.Bench;

/// <summary>
/// The game itself, played by the autoplay finger from its first scene, always at the same mission.
/// Headless: after a fixed number of whole warm-up runs (each followed by a wait for the JIT to go quiet), the driving frames of further runs (from the
/// launch to the finish line or a bomb; never the countdown, the finish, the windows or the loading):
/// their frame time without the finger's own decisions, the bytes of each run's first seconds (the pools
/// filling) and the bytes per frame after them. In a window (when a display is present): the run's frame
/// time beside a bare raylib loop doing the same drawing work, motion blur on the same frames.
/// </summary>
public sealed class RunSuite : IBenchSuite
{
    const float Dt = 1f / 60f;
    const int Mission = 2;
    // Whole runs played before measuring, each followed by a wait for the JIT to go quiet, so the measured frames
    // run the code the runtime settles on (see JitSettle). New methods and tier-ups come in until about the
    // eleventh run.
    const int WarmupRuns = 12;
    const int JitQuietMs = 200, JitWaitMostMs = 5000, WindowJitQuietMs = 500;
    const int StartFrames = 300; // a run's first 5 s of driving
    const int MeasuredFrames = 3600;
    const int WindowFrames = 2400, FramesPerBlock = 4;

    public string Name => "run";
    public bool NeedsWindow => false;

    public void Run(Action<string, double> report, BenchOptions options)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Headless(report, options);
            if (HasDisplay()) Windowed(report, options);
            else Console.Error.WriteLine("run: no display, so no run_window_frame_ratio (run under xvfb-run for it)");
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    /// <summary>The game in a fresh data folder, with a probe that says when the car is driving.</summary>
    sealed class Game
    {
        public readonly World World;
        public readonly AutoPlayer Player = new(seed: 7);
        /// <summary>Runs settled (result collected or fail window closed).</summary>
        public int Settled;
        /// <summary>Runs launched (a revive continues its run).</summary>
        public int Runs;
        /// <summary>Driving frames of the current run so far.</summary>
        public int RunFrame;
        readonly OnActionHandler m_Settle, m_Launch, m_Finish;
        bool m_Launched;
        GameRunMgr m_Mgr;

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
            GameState.Reset();
            UserPeresistData.Instance.InitData();
            // The first mission's roads carry no bombs, and its runs end only with the clock; time pickups can
            // keep that from happening, so the benchmark plays the second mission, every run.
            UserPeresistData.Instance.GetUserResource().CurrentMission = Mission;
            _ = LocalDataMgr.Instance;
            m_Settle = _ =>
            {
                Settled++;
                // Heard before the run manager, which saves the record next: the next run plays the same mission.
                UserPeresistData.Instance.GetUserResource().CurrentMission = Mission;
            };
            m_Launch = _ =>
            {
                var mgr = World.Find("GameRunMgr")?.GetComponent<GameRunMgr>();
                if (!ReferenceEquals(mgr, m_Mgr))
                {
                    m_Mgr = mgr;
                    Runs++;
                    RunFrame = 0;
                }
                m_Launched = true;
            };
            m_Finish = _ => m_Launched = false;
            var bus = EventObserverMgr.Instance;
            bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, m_Settle);
            bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, m_Settle);
            bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar, m_Launch);
            bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish, m_Finish);
            World.Scenes.Load("GameInit");
        }

        /// <summary>Between the launch and the finish line or a bomb.</summary>
        public bool Driving => m_Launched && m_Mgr != null && !m_Mgr.IsOver && m_Mgr.PlayerCtrl != null && m_Mgr.PlayerCtrl.IsLaunchCar;

        /// <summary>Call after each frame: counts the driving frames of the run.</summary>
        public void Count(bool drove)
        {
            if (drove) RunFrame++;
        }

        public void Close()
        {
            var bus = EventObserverMgr.Instance;
            bus.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, m_Settle);
            bus.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, m_Settle);
            bus.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar, m_Launch);
            bus.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish, m_Finish);
            World.MakeCurrent();
            World.Shutdown();
        }
    }

    static void Headless(Action<string, double> report, BenchOptions options)
    {
        var game = new Game();
        var world = game.World;
        int guard = 0, settled = 0;
        // Warm-up: whole runs, start to collected result, at the fixed mission.
        while (game.Settled < WarmupRuns && guard++ < 60 * 60 * 10 * WarmupRuns)
        {
            game.Player.Drive(world);
            world.Step(Dt);
            game.Count(game.Driving);
            if (game.Settled != settled)
            {
                settled = game.Settled;
                JitSettle.Sleep(JitQuietMs, JitWaitMostMs);
            }
        }
        if (game.Settled < WarmupRuns) throw new InvalidOperationException($"the warm-up runs did not end (autoplay at '{game.Player.State}')");

        var samples = new List<double>(MeasuredFrames * 2);
        var clock = new Stopwatch();
        long steadyBytes = 0, startBytes = 0;
        int steadyFrames = 0, runsBefore = game.Runs;
        var startOfRun = new Dictionary<int, long>();
        int passes0 = world.UI.LayoutPasses, skips0 = world.UI.LayoutSkips;
        var steps = options.Steps ? new StepSamples(MeasuredFrames * 2) : null;
        if (steps != null) world.StepTimes = new FrameStepTimes();
        while (steadyFrames < MeasuredFrames && guard++ < 60 * 60 * 60)
        {
            // The finger decides outside the timed frame: its work is not the game's.
            game.Player.Drive(world);
            bool driving = game.Driving;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.Step(Dt);
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Only frames of driving, before and after this one, of runs launched after the warm-up.
            bool drove = driving && game.Driving;
            game.Count(drove);
            if (!drove || game.Runs <= runsBefore) continue;
            samples.Add(clock.Elapsed.TotalMicroseconds);
            steps?.Add(world.StepTimes);
            if (game.RunFrame <= StartFrames)
            {
                startBytes += bytes;
                startOfRun[game.Runs] = startOfRun.GetValueOrDefault(game.Runs) + bytes;
            }
            else
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
        }
        if (steadyFrames < MeasuredFrames) throw new InvalidOperationException($"only {steadyFrames} steady driving frames (autoplay at '{game.Player.State}')");
        report("run_frame_us_p50", Stats.Median(samples));
        report("run_frame_us_p99", Stats.Quantile(samples, 0.99));
        report("run_alloc_bytes_per_frame", steadyBytes / (double)steadyFrames);
        report("run_start_alloc_bytes", startBytes / (double)Math.Max(1, startOfRun.Count));
        report("run_driving_frames", samples.Count);
        report("run_runs_measured", game.Runs - runsBefore);
        report("run_ui_layout_skip_share", RenderSuite.SkipShare(world.UI.LayoutPasses - passes0, world.UI.LayoutSkips - skips0));
        steps?.Report("run", report);
        game.Close();
    }

    static void Windowed(Action<string, double> report, BenchOptions options)
    {
        var game = new Game();
        var world = game.World;
        using var backend = new WindowBackend { Pacing = false };
        if (!backend.Open(world, new HostOptions(), out string error)) throw new InvalidOperationException(error);
        int guard = 0;
        var clock = new Stopwatch();
        double pollUs = 0;
        // One frame of the game in the window; the clock holds its time without the finger's decisions,
        // which are the bench's stand-in for a player, not the game's work (as in the headless run).
        bool EngineFrame()
        {
            clock.Restart();
            backend.NextFrameDelta();
            backend.PollInput(world);
            clock.Stop();
            pollUs = clock.Elapsed.TotalMicroseconds;
            game.Player.Drive(world);
            bool driving = game.Driving;
            clock.Start();
            world.BeginFrame(Dt);
            backend.Render(world);
            world.EndFrame();
            clock.Stop();
            game.Count(driving && game.Driving);
            return driving && game.Driving;
        }
        // Into the driving of the first run, and a few seconds on.
        while ((!game.Driving || game.RunFrame < 240) && guard++ < 60 * 300) EngineFrame();
        if (!game.Driving) throw new InvalidOperationException($"the run did not start in the window (autoplay at '{game.Player.State}')");
        // The drawing code is new to this process: frames go on until the JIT has moved it up and gone quiet.
        JitSettle.Run(() => EngineFrame(), 0, WindowJitQuietMs, JitWaitMostMs * 2);

        var steps = options.Steps ? new StepSamples(WindowFrames * 2) : null;
        if (steps != null) world.StepTimes = new FrameStepTimes();
        // The frames of the engine's blocks, with their steps when asked for (a dropped block's too).
        bool TimedFrame()
        {
            bool drove = EngineFrame();
            if (drove) steps?.Add(world.StepTimes, pollUs);
            return drove;
        }
        Func<bool> timedFrame = TimedFrame;
        using var bare = new BareLoop(backend);
        // The bare loop's code is new too: it draws the scene as it stands (untimed, with and without blur)
        // until the JIT is quiet again.
        bare.Capture(world);
        var warmPos = world.MainCamera.transform.position;
        var warmRot = world.MainCamera.ViewRotation;
        int warmFrame = 0;
        JitSettle.Run(() => bare.Frame(warmPos, warmRot, (warmFrame++ & 1) == 0 ? 0f : 0.5f), 60, WindowJitQuietMs, JitWaitMostMs * 2);
        var rounds = new PairedRounds(WindowFrames / FramesPerBlock + 1, FramesPerBlock);
        var blurs = new float[FramesPerBlock];
        int blurred = 0, meshesDrawn = 0, bareMeshes = 0, draws = 0, bareDraws = 0, round = 0;
        using var log = new SampleLog(options, "run_window", WindowFrames * 2);
        // Rounds of an engine block and a bare block: the car drives on while the engine draws, so each
        // bare block draws a fresh copy of the scene as it stands after the engine's block, from the same
        // camera, with motion blur on the frames where the engine had it. Engine and bare blocks alternate,
        // so drift and load of the machine hit both alike.
        while (rounds.Engine.Count < WindowFrames && guard++ < 60 * 60 * 30)
        {
            if (!EngineFrame()) continue; // not driving: not measured
            if (!EngineBlock(rounds, clock, timedFrame, backend, blurs, ref blurred)) continue;
            Record(log, round, "engine", rounds.Engine, blurs);
            bare.Capture(world);
            // The camera rig is built again for every run: take the main camera as it is now.
            var cam = world.MainCamera;
            var pos = cam.transform.position;
            var rot = cam.ViewRotation;
            bare.Frame(pos, rot, blurs[0]); // untimed: first use of the freshly copied scene
            for (int i = 0; i < FramesPerBlock; i++)
            {
                clock.Restart();
                bare.Frame(pos, rot, blurs[i]);
                clock.Stop();
                rounds.AddBare(clock.Elapsed.TotalMicroseconds);
            }
            Record(log, round, "bare", rounds.Bare, blurs);
            rounds.EndRound();
            meshesDrawn = backend.LastMeshesDrawn;
            bareMeshes = bare.MeshesDrawn;
            draws = backend.LastDrawCalls;
            bareDraws = bare.DrawCalls;
            round++;
        }
        report("run_window_frame_us_p50", Stats.Median(rounds.Engine));
        report("run_window_bare_frame_us_p50", Stats.Median(rounds.Bare));
        report("run_window_frame_ratio", rounds.MedianRatio());
        report("run_window_frame_ratio_of_medians", rounds.RatioOfMedians());
        report("run_window_frames", rounds.Engine.Count);
        report("run_window_blur_share", blurred / (double)Math.Max(1, rounds.Engine.Count));
        report("run_window_meshes_drawn", meshesDrawn);
        report("run_window_bare_meshes_drawn", bareMeshes);
        report("run_window_draw_calls", draws);
        report("run_window_bare_draw_calls", bareDraws);
        steps?.Report("run_window", report);
        game.Close();
    }

    /// <summary>A block of timed engine frames, all of them driving; false (and nothing kept) when driving stopped.</summary>
    static bool EngineBlock(PairedRounds rounds, Stopwatch clock, Func<bool> frame, WindowBackend backend, float[] blurs, ref int blurred)
    {
        int blurredBefore = blurred;
        for (int i = 0; i < blurs.Length; i++)
        {
            bool driving = frame();
            if (!driving)
            {
                rounds.DropRound();
                blurred = blurredBefore;
                return false;
            }
            rounds.AddEngine(clock.Elapsed.TotalMicroseconds);
            blurs[i] = backend.LastBlurAmount;
            if (blurs[i] > 0f) blurred++;
        }
        return true;
    }

    static void Record(SampleLog log, int round, string loop, IReadOnlyList<double> samples, float[] blurs)
    {
        for (int i = 0; i < blurs.Length; i++) log.Add(round, loop, i, samples[samples.Count - blurs.Length + i], blurs[i]);
    }

    static string AssetsDir() => GameFolders.Assets;

    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
