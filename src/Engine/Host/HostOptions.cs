namespace NitroLane.Engine;

/// <summary>Settings of one run of the host, from its command line; the game's own flags live with the game.</summary>
public sealed class HostOptions
{
    public bool Headless;
    public int Frames = -1;
    public string? DataDir;
    public int Seed;
    public bool SeedGiven;
    public string? DumpTree;
    public string? Screenshot;
    public bool ShowFps;
    public string? Record;
    public string? Replay;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>The size was asked for with --size: the window opens at it or not at all (no bigger than the screen).</summary>
    public bool SizeGiven;
    /// <summary>The window's title; the game sets its own.</summary>
    public string Title = "NitroLane.Engine";
    public float FixedDelta = 1f / 60f;
    /// <summary>A PNG for the window's icon (window backend only).</summary>
    public string? Icon;
}
