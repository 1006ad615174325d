namespace NitroLane;

/// <summary>
/// A save that cannot be written is said once, in plain words, on screen and in the log; the game plays on
/// on the record in memory and tries again at the next save. Once a save gets through, a later failure is said again.
/// </summary>
public static class SaveProblem
{
    static bool s_Told;

    /// <summary>The last failure's plain description, or none while saves get through.</summary>
    public static string Last { get; private set; }

    public static void Report(string path, Exception e)
    {
        path = Path.GetFullPath(path);
        Last = $"Progress cannot be saved: {Why(path, e)}. Play goes on; progress is kept until the game closes.";
        if (s_Told) return;
        s_Told = true;
        Log.Error(Last + $" ({e.Message})");
        PlayerNotice.Show(Last);
    }

    public static void Cleared()
    {
        s_Told = false;
        Last = null;
    }

    static string Why(string path, Exception e)
    {
        string dir = Path.GetDirectoryName(path);
        if (Directory.Exists(path)) return $"{path} is a folder, not a file";
        if (e is UnauthorizedAccessException) return $"the data folder {dir} cannot be written";
        string m = e.Message;
        if (m.Contains("No space left", StringComparison.OrdinalIgnoreCase) || m.Contains("disk full", StringComparison.OrdinalIgnoreCase)
            || (e.HResult & 0xFFFF) == 28 || (e.HResult & 0xFFFF) == 112)
            return $"the disk holding {dir} is full";
        if (m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return $"the data folder {dir} is on a read-only disk";
        return $"{path}: {m}";
    }
}
