using System.Diagnostics;

namespace NitroLane;

/// <summary>
/// Logs, once, how long after the process started the first frame of the start screen was drawn: the
/// start-up time a player waits (the README's figures come from this line).
/// </summary>
public static class StartupClock
{
    public const string LinePrefix = "start screen: first frame";

    public static void Install(EngineHost host)
    {
        bool done = false;
        // Checked before each frame: the frame before this one was the first with the start screen up.
        host.BeforeFrame += _ =>
        {
            if (done || !SceneMgrMaster.HasInstance) return;
            var master = SceneMgrMaster.Instance;
            if (master.NextScene != SceneType.None || master.CurrentScene?.name != nameof(SceneType.GameStart)) return;
            done = true;
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info($"{LinePrefix} {ms:0} ms after launch");
        };
    }
}
