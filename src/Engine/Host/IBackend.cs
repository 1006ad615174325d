namespace NitroLane.Engine;

/// <summary>
/// The platform boundary: where frames come from, how input arrives and where pictures and sound go.
/// The headless backend steps a fixed delta with scripted input; the window backend uses raylib.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Opens whatever the backend needs; returns false with a reason when it cannot run.</summary>
    bool Open(World world, HostOptions options, out string? error);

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
