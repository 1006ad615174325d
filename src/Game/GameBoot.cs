using NitroLane.Engine;

namespace NitroLane;

/// <summary>Boots the game on a host: the first scene and the desktop conventions.</summary>
public static class GameBoot
{
    public static void Start(EngineHost host, GameFlags flags = null)
    {
        flags ??= new GameFlags();
        var world = host.World;
        // Every table loads up front, so a damaged install stops here with a plain message
        // instead of failing inside some component later.
        _ = LocalDataMgr.Instance;
        GameDesktop.Install(host, flags);
        StartupClock.Install(host);
        GameSettings.ApplyAll(world);
        // The client itself starts with the first scene, which holds the server address.
        SocketHost.Requested = flags.Server;
        if (flags.Autoplay) AutoPlayer.Install(host);
        if (File.Exists(SceneLoader.PathOf(Program.FirstScene)))
            world.Scenes.Load(Program.FirstScene);
        else
            Log.Info($"no scene '{Program.FirstScene}' in this build; running an empty world");
    }
}
