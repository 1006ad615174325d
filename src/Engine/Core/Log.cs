namespace NitroLane.Engine;

/// <summary>Engine log: information and error lines to the console and to a log file in the data folder.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter s_File;
    static string s_FilePath;

    [ThreadStatic] static List<string> t_Captured;

    /// <summary>Every line written on this thread, for tests that check what was logged. Off unless a test turns it on.</summary>
    public static List<string> Captured => t_Captured;

    public static bool ToConsole { get; set; } = true;
    public static int ErrorCount { get; private set; }

    public static void Capture(bool on)
    {
        t_Captured = on ? new List<string>() : null;
    }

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
                s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[error] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { s_File?.Dispose(); s_File = null; }
    }

    public static void Info(object message) => Write("info", message);

    public static void Error(object message)
    {
        lock (Gate) ErrorCount++;
        Write("error", message);
    }

    /// <summary>An error line for the log file only: for what the player is told once in other words.</summary>
    public static void ErrorToFile(object message)
    {
        lock (Gate) ErrorCount++;
        Write("error", message, console: false);
    }

    public static void ResetErrorCount() { lock (Gate) ErrorCount = 0; }

    static void Write(string level, object message, bool console = true)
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
            s_File?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }
}
