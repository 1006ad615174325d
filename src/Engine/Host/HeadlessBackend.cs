using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// No window, no GPU: a fixed frame delta and scripted input. Tests and benchmarks drive games through it.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    readonly float m_Delta;

    /// <summary>Called at the start of every frame to set the pointer and keys (a scripted finger).</summary>
    public Action<World>? Script;

    public HeadlessBackend(float delta = 1f / 60f) => m_Delta = delta;

    public bool CloseRequested => false;

    public bool Open(World world, HostOptions options, out string? error)
    {
        world.Screen.Width = 720;
        world.Screen.Height = 1280;
        error = null;
        return true;
    }

    public float NextFrameDelta() => m_Delta;

    public void PollInput(World world)
    {
        if (Script != null) Script(world);
        else world.Input.SetPointer(world.Input.PointerPosition, world.Input.PointerHeld);
    }

    public void Render(World world) => world.RunGuiPass();

    public bool SaveScreenshot(string path)
    {
        Log.Error($"no screenshot in headless mode ({path})");
        return false;
    }

    public void Dispose() { }
}
