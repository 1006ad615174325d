using NitroLane.Engine;

namespace NitroLane;

/// <summary>The desktop entry point: reads the flags, opens the backend and boots the first scene.</summary>
public static class Program
{
    public const string FirstScene = "GameInit";

    public static int Main(string[] args)
    {
        var flags = new GameFlags();
        var registered = flags.Register();
        var options = EngineHost.Parse(args, registered, out string error, out bool help);
        if (help)
        {
            Console.WriteLine("Nitro Lane: an endless-road driving game.\n\nusage: NitroLane [flags]\n\n" + EngineHost.FlagsHelp(registered));
            return 0;
        }
        if (options == null)
        {
            Console.Error.WriteLine($"NitroLane: {error}");
            return 2;
        }
        if (flags.ShowVersion)
        {
            Console.WriteLine($"Nitro Lane {GameVersion.Current}");
            return 0;
        }
        if (flags.Server != null && !SocketHost.TryParse(flags.Server, out _, out _, out error))
        {
            Console.Error.WriteLine($"NitroLane: {error}");
            return 2;
        }
        return Run(options, flags);
    }

    public static int Run(HostOptions options, GameFlags flags = null)
    {
        flags ??= new GameFlags();
        options.Title = GameFlags.Title;
        Application.dataFolderName = GameFlags.DataFolderName;
        InputRecording replay = null;
        string replayDir = null;
        if (options.Replay != null)
        {
            replay = SessionRecording.Open(options.Replay, out string refused);
            if (replay == null)
            {
                Console.Error.WriteLine($"NitroLane: {refused}");
                return 1;
            }
            // Without a data folder of its own, a replay plays in a scratch folder, not over the player's save.
            if (options.DataDir == null) options.DataDir = replayDir = Path.Combine(Path.GetTempPath(), $"nitrolane-replay-{Environment.ProcessId}");
            options.Seed = replay.Seed;
            options.SeedGiven = true;
        }
        if (!UseDataFolder(options.DataDir, out string dataDir, out string why) || !OutputFileOk("--dump-tree", options.DumpTree, out why))
        {
            Console.Error.WriteLine($"NitroLane: {why}");
            return 1;
        }
        using var held = DataFolderLock.TryAcquire(dataDir, out why);
        if (held == null)
        {
            Console.Error.WriteLine($"NitroLane: {why}");
            return 1;
        }
        Log.OpenFile(Path.Combine(dataDir, "nitrolane.log"));
        Log.Info($"Nitro Lane {GameVersion.Current}");
        try
        {
            if (flags.ExportSave != null || flags.ImportSave != null) return SaveTransfer(flags);
            int seed = options.SeedGiven ? options.Seed : Environment.TickCount;
            var world = new World(seed);
            // Scene files are read on a worker thread; a session that must repeat exactly waits for them.
            world.Scenes.WaitForReads = options.Headless || options.Record != null || replay != null;
            options.Icon ??= Path.Combine(Application.resourcesPath, "Common", "UI", "Sprites", "AppIcon.png");
            using var backend = CreateBackend(options);
            if (!backend.Open(world, options, out string cannot))
            {
                Console.Error.WriteLine($"NitroLane: cannot start: {cannot}");
                return 1;
            }
            var host = new EngineHost(options, backend, world);
            if (flags.ResetTutorial) GameRunMgr.ResetFirstPlayer();
            if (replay != null) SessionRecording.StartReplay(host, replay, options.Replay);
            if (options.Record != null) SessionRecording.StartRecord(host, seed, options.Record);
            GameBoot.Start(host, flags);
            // A script that cannot be read or parsed ends the game before its first frame.
            if (flags.Script != null && ScriptRunner.Install(host, flags.Script) == null) return ScriptRunner.FailStatus;
            return host.Run();
        }
        catch (Exception e) when (Plain(e) != null)
        {
            // A damaged install (a missing table, say) is reported in plain words, once.
            string message = Plain(e).Message;
            Console.Error.WriteLine($"NitroLane: {message}");
            Log.ErrorToFile(message);
            return 1;
        }
        finally
        {
            Log.CloseFile();
            if (replayDir != null) try { Directory.Delete(replayDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Points the data folder at <paramref name="given"/> (or the default) and makes sure it exists; false with a plain reason.</summary>
    static bool UseDataFolder(string given, out string folder, out string why)
    {
        folder = null;
        why = null;
        if (given != null && given.Trim().Length == 0)
        {
            why = "--data-dir names no folder (the value is empty)";
            return false;
        }
        try
        {
            if (given != null) Application.persistentDataPath = given;
            folder = Application.persistentDataPath; // created here
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string path = given ?? Application.DefaultPersistentDataPath();
            why = File.Exists(path) ? $"the data folder {path} is a file, not a folder"
                : $"the data folder {path} cannot be created: {e.Message}";
            return false;
        }
    }

    /// <summary>A file the game writes at exit must be a file whose folder exists: said at start, not after the run.</summary>
    static bool OutputFileOk(string flag, string path, out string why)
    {
        why = null;
        if (string.IsNullOrEmpty(path)) return true;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = $"{flag} {path}: {e.Message}";
            return false;
        }
        if (Directory.Exists(full)) why = $"{flag} {path} is a folder; give the name of the file to write";
        else if (!Directory.Exists(Path.GetDirectoryName(full))) why = $"{flag} {path}: the folder {Path.GetDirectoryName(full)} does not exist";
        return why == null;
    }

    /// <summary>--export-save / --import-save: one transfer, a plain line, then exit.</summary>
    static int SaveTransfer(GameFlags flags)
    {
        bool ok = flags.ExportSave != null
            ? PortableSave.Export(flags.ExportSave, out string message)
            : PortableSave.Import(flags.ImportSave, out message);
        // The log's line goes to the console too (errors to the error stream): one line.
        if (ok) Log.Info(message);
        else Log.Error(message);
        return ok ? 0 : 1;
    }

    /// <summary>The start-up failure inside <paramref name="e"/> (singletons made by reflection wrap it), or none.</summary>
    static Exception Plain(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is GameStartException or GameDataException) return x;
        return null;
    }

    static IBackend CreateBackend(HostOptions options)
    {
        if (options.Headless) return new HeadlessBackend(options.FixedDelta);
        return new NitroLane.Engine.Window.WindowBackend();
    }
}
