namespace NitroLane.Engine;

/// <summary>
/// The platform boundary: where frames come from, how input arrives and where pictures and sound go.
/// The headless backend steps a fixed delta with scripted input; the window backend uses raylib.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Opens whatever the backend needs; returns false with a reason when it cannot run.</summary>
    bool Open(World world, HostOptions options, out string error);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Waits for the next frame (pacing) and returns its raw delta in seconds.</summary>
    float NextFrameDelta();

    /// <summary>Feeds this frame's pointer and keys into the world's input.</summary>
    void PollInput(World world);

    /// <summary>Draws the world (3D, canvases, labels) and presents it.</summary>
    void Render(World world);

    /// <summary>Writes the last presented frame to a PNG file.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>Settings of one run of the host, from the command line.</summary>
public sealed class HostOptions
{
    public bool Headless;
    public int Frames = -1;
    public string DataDir;
    public int Seed;
    public bool SeedGiven;
    public string DumpTree;
    public string Screenshot;
    public bool ShowFps;
    public bool NotUseAd;
    public bool Autoplay;
    public string Script;
    public string Record;
    public string Replay;
    public bool AdNoFill;
    public string ExportSave;
    public string ImportSave;
    public bool ResetTutorial;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>The size was asked for with --size: the window opens at it or not at all (no bigger than the screen).</summary>
    public bool SizeGiven;
    public string Title = "Nitro Lane";
    public float FixedDelta = 1f / 60f;
    /// <summary>The game server to connect to ("" for the game's default); null: no network at all.</summary>
    public string Server;
    public bool ShowVersion;
    /// <summary>A PNG for the window's icon (window backend only).</summary>
    public string Icon;
}
