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
    public Action<World>? InputSources;

    /// <summary>Sees each frame's final input and time step (a recording), after the input sources.</summary>
    public Action<World, float>? InputTap;

    /// <summary>Replaces the backend's time step of a frame (a replay plays the recorded steps).</summary>
    public Func<float, float>? FrameDelta;

    /// <summary>Called once a frame after the input is in, before the frame runs (desktop keys and buttons).</summary>
    public Action<World>? BeforeFrame;

    public EngineHost(HostOptions options, IBackend backend, World world)
    {
        Options = options;
        Backend = backend;
        World = world;
    }

    static readonly (string usage, string help)[] HostFlagLines =
    {
        ("--headless", "run without a window (fixed 1/60 s frames, no drawing, no sound)"),
        ("--frames N", "run N frames, then exit with status 0"),
        ("--data-dir DIR", "the player's data folder (save, settings, log, screenshots)"),
        ("--seed N", "seed of the game's random draws"),
        ("--dump-tree FILE", "at exit, write the loaded scenes' object trees as JSON"),
        ("--screenshot FILE", "at exit, write the last frame as PNG (window only)"),
        ("--fps", "show the frames per second"),
        ("--record FILE", "write the seed, start state, time steps and input of this session to FILE"),
        ("--replay FILE", "play a recording back (headless or in the window); input devices are ignored"),
        ("--size WxH", "window size in pixels, no larger than the screen (default 540x960)"),
    };

    /// <summary>True for a flag the host reads itself.</summary>
    internal static bool IsHostFlag(string name) =>
        name is "--help" or "-h" || Array.Exists(HostFlagLines, l => l.usage.Split(' ')[0] == name);

    /// <summary>The usage text of the host's flags followed by the game's, one a line.</summary>
    public static string FlagsHelp(HostFlags? gameFlags = null)
    {
        var lines = HostFlagLines.AsEnumerable();
        if (gameFlags != null) lines = lines.Concat(gameFlags.HelpLines);
        lines = lines.Append(("--help", "this text"));
        // The help starts in one column; a usage too long for it keeps two spaces before its help.
        return string.Join("\n", lines.Select(l => "  " + (l.usage.Length <= 18 ? l.usage.PadRight(20) : l.usage + "  ") + l.help));
    }

    /// <summary>Reads the command line: the host's flags, then the game's. Returns null and an error for a bad flag.</summary>
    public static HostOptions? Parse(string[] args, out string? error, out bool help) => Parse(args, null, out error, out help);

    /// <summary>As <see cref="Parse(string[], out string, out bool)"/>, with the flags the game registers.</summary>
    public static HostOptions? Parse(string[] args, HostFlags? gameFlags, out string? error, out bool help)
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
                    case "--record": o.Record = Next(); break;
                    case "--replay": o.Replay = Next(); break;
                    case "--size":
                        {
                            var v = Next().Split('x');
                            if (v.Length != 2) throw new FormatException("--size takes WxH, e.g. 540x960");
                            o.WindowWidth = ParseInt(a, v[0], 64);
                            o.WindowHeight = ParseInt(a, v[1], 64);
                            o.SizeGiven = true;
                            break;
                        }
                    default:
                        if (gameFlags == null || !gameFlags.TryRead(args, ref i))
                            throw new FormatException($"unknown flag '{a}' (see --help)");
                        break;
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Record != null && o.Replay != null) { error = "--record and --replay cannot be used together"; return null; }
        if (gameFlags?.Refusal(o) is { } refused) { error = refused; return null; }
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
    public Action<EngineHost>? Finished;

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
