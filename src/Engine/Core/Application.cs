using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>Process-wide application settings: the data folders and the target frame rate.</summary>
public static class Application
{
    static string? s_PersistentDataPath;
    static string? s_StreamingAssetsPath;

    /// <summary>The player's data folder (save, key-value store, log, bundles). Created on first use.</summary>
    [AllowNull]
    public static string persistentDataPath
    {
        get
        {
            s_PersistentDataPath ??= DefaultPersistentDataPath();
            Directory.CreateDirectory(s_PersistentDataPath);
            return s_PersistentDataPath;
        }
        set => s_PersistentDataPath = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>The read-only data folder: Assets/StreamingAssets beside the executable.</summary>
    [AllowNull]
    public static string streamingAssetsPath
    {
        get => s_StreamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets");
        set => s_StreamingAssetsPath = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>The packaged resources root (templates, sprites, sounds).</summary>
    public static string resourcesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    /// <summary>The scene data files.</summary>
    public static string scenesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes");

    /// <summary>Frames per second the window paces to; headless runs ignore it.</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static bool isQuitting { get; internal set; }

    /// <summary>The status the host's run ends with (0 unless a quit said otherwise).</summary>
    public static int exitCode { get; private set; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => isQuitting = true;

    /// <summary>Asks the host to stop after the current frame and end with <paramref name="code"/>.</summary>
    public static void Quit(int code)
    {
        exitCode = code;
        isQuitting = true;
    }

    internal static void ResetQuit()
    {
        isQuitting = false;
        exitCode = 0;
    }

    /// <summary>The name of the game's folder under the platform's user-data folder; the game sets its own at start.</summary>
    public static string dataFolderName { get; set; } = "nitrolane-engine";

    public static string DefaultPersistentDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, dataFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", dataFolderName);
    }
}
