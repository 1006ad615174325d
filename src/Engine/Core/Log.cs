using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>Engine log: information and error lines to the console and to a log file in the data folder.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? s_File;
    static string s_FilePath = "";

    [ThreadStatic] static List<string>? t_Captured;

    /// <summary>Every line written on this thread, for tests that check what was logged. Off unless a test turns it on.</summary>
    public static List<string>? Captured => t_Captured;

    public static bool ToConsole { get; set; } = true;
    public static int ErrorCount { get; private set; }

    public static void Capture(bool on)
    {
        t_Captured = on ? new List<string>() : null;
    }

    /// <summary>A log file grows to about this size, then moves to "name.1" (earlier ones to ".2", ...).</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Earlier log files kept beside the current one.</summary>
    public const int KeptFiles = 3;

    static long s_FileBytes;

    /// <summary>Opens (appending) the log file. Called by the host once the data folder is known.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            s_File?.Dispose();
            s_File = null;
            s_FilePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) Rotate(path, KeptFiles);
                OpenWriter();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[error] cannot open the log file {path}: {e.Message}");
                s_File = null;
            }
        }
    }

    [MemberNotNull(nameof(s_File))]
    static void OpenWriter()
    {
        var fs = new FileStream(s_FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        s_FileBytes = fs.Length;
        s_File = new StreamWriter(fs) { AutoFlush = true };
    }

    /// <summary>
    /// Moves "path" to "path.1", "path.1" to "path.2" and so on, dropping the oldest beyond <paramref name="kept"/>:
    /// files that grow for as long as the game is played stay a few files of bounded size.
    /// </summary>
    public static void Rotate(string path, int kept)
    {
        File.Delete($"{path}.{kept}");
        for (int i = kept - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
        if (File.Exists(path)) File.Move(path, path + ".1");
    }

    /// <summary>Writes one line to the file; a disk that refuses ends file logging with one line on the console, never the game.</summary>
    static void WriteFileLine(string line)
    {
        if (s_File == null) return;
        try
        {
            if (s_FileBytes >= MaxFileBytes)
            {
                s_File.Dispose();
                s_File = null;
                Rotate(s_FilePath, KeptFiles);
                OpenWriter();
            }
            s_File.WriteLine(line);
            s_FileBytes += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { s_File?.Dispose(); } catch (Exception) { /* the file is given up either way */ }
            s_File = null;
            Console.Error.WriteLine($"[error] the log file {s_FilePath} cannot be written ({e.Message}); the log goes on on the console only");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { s_File?.Dispose(); }
            catch (IOException) { /* the last buffered bytes had nowhere to go */ }
            s_File = null;
        }
    }

    public static void Info(object? message) => Write("info", message);

    public static void Error(object? message)
    {
        lock (Gate) ErrorCount++;
        Write("error", message);
    }

    /// <summary>An error line for the log file only: for what the player is told once in other words.</summary>
    public static void ErrorToFile(object? message)
    {
        lock (Gate) ErrorCount++;
        Write("error", message, console: false);
    }

    public static void ResetErrorCount() { lock (Gate) ErrorCount = 0; }

    static void Write(string level, object? message, bool console = true)
    {
        string text = message?.ToString() ?? "Null";
        string line = $"[{level}] {text}";
        t_Captured?.Add(line);
        lock (Gate)
        {
            if (ToConsole && console)
            {
                if (level == "error") Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            WriteFileLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }
}
