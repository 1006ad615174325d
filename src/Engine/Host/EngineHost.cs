using System.Globalization;

namespace NitroLane.Engine;

/// <summary>Runs a world on a backend: the frame loop, the exit flags, the screenshot and the tree dump.</summary>
public sealed class EngineHost
{
    public World World { get; }
    public IBackend Backend { get; }
    public HostOptions Options { get; }

    /// <summary>
    /// Called once a frame right after the backend polled the devices: what replaces or adds to their input
    /// (a replay, a script, the autoplayer). What these leave is the frame's input.
    /// </summary>
    public Action<World> InputSources;

    /// <summary>Sees each frame's final input and time step (a recording), after the input sources.</summary>
    public Action<World, float> InputTap;

    /// <summary>Replaces the backend's time step of a frame (a replay plays the recorded steps).</summary>
    public Func<float, float> FrameDelta;

    /// <summary>Called once a frame after the input is in, before the frame runs (desktop keys and buttons).</summary>
    public Action<World> BeforeFrame;

    public EngineHost(HostOptions options, IBackend backend, World world)
    {
        Options = options;
        Backend = backend;
        World = world;
    }

    /// <summary>The usage text of the flags every host understands.</summary>
    public const string FlagsHelp =
@"  --headless          run without a window (fixed 1/60 s frames, no drawing, no sound)
  --frames N          run N frames, then exit with status 0
  --data-dir DIR      the player's data folder (save, settings, log, screenshots)
  --seed N            seed of the game's random draws
  --dump-tree FILE    at exit, write the loaded scenes' object trees as JSON
  --screenshot FILE   at exit, write the last frame as PNG (window only)
  --fps               show the frames per second
  --not-use-ad        ads reward at once without showing
  --autoplay          a scripted finger plays the game
  --script FILE       drive the game by the steps of a text file (see the README); a failed step exits with 3
  --record FILE       write the seed, start state, time steps and input of this session to FILE
  --replay FILE       play a recording back (headless or in the window); input devices are ignored
  --ad-no-fill        the stand-in ad service has no ad to show
  --export-save FILE  write the save and settings to FILE, then exit
  --import-save FILE  check FILE whole, replace the save and settings with it (keeping a backup), then exit
  --reset-tutorial    show the first-run tutorial again on the next run
  --size WxH          window size in pixels, no larger than the screen (default 540x960)
  --server [HOST][:PORT]  connect to a game server (port 8103 when left out); without it nothing connects
  --version           print the game's version
  --help              this text";

    /// <summary>Reads the command line. Returns null and an error for a bad flag.</summary>
    public static HostOptions Parse(string[] args, out string error, out bool help)
    {
        var o = new HostOptions();
        error = null;
        help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help": case "-h": help = true; break;
                    case "--version": o.ShowVersion = true; break;
                    case "--server": o.Server = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : ""; break;
                    case "--headless": o.Headless = true; break;
                    case "--frames": o.Frames = ParseInt(a, Next(), 0); break;
                    case "--data-dir":
                        {
                            // "--data-dir --headless" forgot the folder; it must not make a folder named like a flag.
                            string dir = Next();
                            if (dir.StartsWith("--", StringComparison.Ordinal))
                                throw new FormatException($"--data-dir needs a folder, not '{dir}'");
                            o.DataDir = dir;
                            break;
                        }
                    case "--seed": o.Seed = ParseInt(a, Next(), int.MinValue); o.SeedGiven = true; break;
                    case "--dump-tree": o.DumpTree = Next(); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--fps": o.ShowFps = true; break;
                    case "--not-use-ad": o.NotUseAd = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--script": o.Script = Next(); break;
                    case "--record": o.Record = Next(); break;
                    case "--replay": o.Replay = Next(); break;
                    case "--ad-no-fill": o.AdNoFill = true; break;
                    case "--export-save": o.ExportSave = Next(); break;
                    case "--import-save": o.ImportSave = Next(); break;
                    case "--reset-tutorial": o.ResetTutorial = true; break;
                    case "--size":
                        {
                            var v = Next().Split('x');
                            if (v.Length != 2) throw new FormatException("--size takes WxH, e.g. 540x960");
                            o.WindowWidth = ParseInt(a, v[0], 64);
                            o.WindowHeight = ParseInt(a, v[1], 64);
                            o.SizeGiven = true;
                            break;
                        }
                    default: throw new FormatException($"unknown flag '{a}' (see --help)");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Record != null && o.Replay != null) { error = "--record and --replay cannot be used together"; return null; }
        if (o.Replay != null && (o.Script != null || o.Autoplay)) { error = "--replay plays the recorded input; it cannot be combined with --script or --autoplay"; return null; }
        if (o.Script != null && o.Autoplay) { error = "--script and --autoplay both drive the pointer; use one"; return null; }
        if (o.ExportSave != null && o.ImportSave != null) { error = "--export-save and --import-save cannot be used together"; return null; }
        return o;
    }

    static int ParseInt(string flag, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new FormatException($"{flag} takes a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{v}'");
        return n;
    }

    /// <summary>Runs frames until the frame budget is spent, the window closes or the game quits.</summary>
    public int Run()
    {
        Application.ResetQuit();
        int frame = 0;
        while (!Application.isQuitting && !Backend.CloseRequested && (Options.Frames < 0 || frame < Options.Frames))
        {
            StepFrame();
            frame++;
        }
        FramesRun = frame;
        Finished?.Invoke(this);
        Finish();
        return Application.exitCode;
    }

    /// <summary>Frames the last <see cref="Run"/> ran.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Called when the frame loop has ended, before the exit screenshot and tree dump.</summary>
    public Action<EngineHost> Finished;

    /// <summary>Runs exactly one frame (for tests driving the host).</summary>
    public void StepFrame()
    {
        float dt = Backend.NextFrameDelta();
        Backend.PollInput(World);
        InputSources?.Invoke(World);
        if (FrameDelta != null) dt = FrameDelta(dt);
        InputTap?.Invoke(World, dt);
        BeforeFrame?.Invoke(World);
        World.BeginFrame(dt);
        Backend.Render(World);
        World.EndFrame();
    }

    /// <summary>Writes the object tree; the dump lives with the template code.</summary>
    static void WriteTree(World world, string path)
    {
        var t = typeof(EngineHost).Assembly.GetType("NitroLane.Engine.TreeDump")
            ?? throw new InvalidOperationException("the tree dump is not available in this build");
        var m = t.GetMethod("Write", new[] { typeof(World), typeof(string) })
            ?? throw new InvalidOperationException("TreeDump.Write(World, string) is missing");
        m.Invoke(null, new object[] { world, path });
    }

    void Finish()
    {
        if (!string.IsNullOrEmpty(Options.Screenshot))
        {
            if (Backend.SaveScreenshot(Path.GetFullPath(Options.Screenshot))) Log.Info($"screenshot written to {Options.Screenshot}");
        }
        if (!string.IsNullOrEmpty(Options.DumpTree))
        {
            try
            {
                WriteTree(World, Path.GetFullPath(Options.DumpTree));
                Log.Info($"object tree written to {Options.DumpTree}");
            }
            catch (Exception e)
            {
                var why = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                Log.Error($"cannot write the object tree to {Options.DumpTree}: {why.Message}");
            }
        }
    }
}
