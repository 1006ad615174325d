using NitroLane.Engine;

namespace NitroLane;

/// <summary>The desktop entry point: reads the flags, opens the backend and boots the first scene.</summary>
public static class Program
{
    public const string FirstScene = "GameInit";

    public static int Main(string[] args)
    {
        var options = EngineHost.Parse(args, out string error, out bool help);
        if (help)
        {
            Console.WriteLine("Nitro Lane: an endless-road driving game.\n\nusage: NitroLane [flags]\n\n" + EngineHost.FlagsHelp);
            return 0;
        }
        if (options == null)
        {
            Console.Error.WriteLine($"NitroLane: {error}");
            return 2;
        }
        return Run(options);
    }

    public static int Run(HostOptions options)
    {
        if (options.DataDir != null) Application.persistentDataPath = options.DataDir;
        Log.OpenFile(Path.Combine(Application.persistentDataPath, "nitrolane.log"));
        try
        {
            var world = new World(options.SeedGiven ? options.Seed : Environment.TickCount);
            world.Scenes.WaitForReads = options.Headless;
            using var backend = CreateBackend(options);
            if (!backend.Open(world, options, out string why))
            {
                Console.Error.WriteLine($"NitroLane: cannot start: {why}");
                return 1;
            }
            var host = new EngineHost(options, backend, world);
            GameBoot.Start(host);
            return host.Run();
        }
        catch (Exception e) when (Plain(e) != null)
        {
            // A damaged install (a missing table, say) is reported in plain words, once.
            string message = Plain(e).Message;
            Console.Error.WriteLine($"NitroLane: {message}");
            Log.Error(message);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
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

/// <summary>A start-up failure the player can understand; printed without a stack trace.</summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>Boots the game on a host: the first scene and the desktop conventions.</summary>
public static class GameBoot
{
    public static void Start(EngineHost host)
    {
        var world = host.World;
        // Every table loads up front, so a damaged install stops here with a plain message
        // instead of failing inside some component later.
        _ = LocalDataMgr.Instance;
        GameDesktop.Install(host);
        if (host.Options.Autoplay) AutoPlayer.Install(host);
        if (File.Exists(SceneLoader.PathOf(Program.FirstScene)))
            world.Scenes.Load(Program.FirstScene);
        else
            Log.Info($"no scene '{Program.FirstScene}' in this build; running an empty world");
    }
}
