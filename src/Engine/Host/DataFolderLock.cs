namespace NitroLane.Engine;

/// <summary>
/// Holds the data folder for one copy of the game: a lock file taken exclusively for the life of the process,
/// so a second copy on the same folder is refused instead of writing over the first one's progress. The
/// operating system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name: the game's data folder name (<see cref="Application.dataFolderName"/>) with ".lock".</summary>
    public static string FileName => Application.dataFolderName + ".lock";

    FileStream? m_File;

    DataFolderLock(FileStream? file) => m_File = file;

    /// <summary>The lock on <paramref name="folder"/>, or none with the reason.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? why)
    {
        string path = Path.Combine(folder, FileName);
        why = null;
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (InUse(e))
        {
            why = InUseText(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written (read-only): nobody can write over anybody's progress there, and the
            // game plays on, saying that it cannot save. The lock is held if its file is there, else none is needed.
            try
            {
                return new DataFolderLock(File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None) : null);
            }
            catch (IOException again) when (InUse(again))
            {
                why = InUseText(folder);
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null);
            }
        }
    }

    static string InUseText(string folder) =>
        $"the data folder {folder} is in use by another copy of the game (close it, or give another --data-dir)";

    // The runtime reports a lock held elsewhere as a sharing violation.
    static bool InUse(IOException e) => e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose()
    {
        m_File?.Dispose();
        m_File = null;
    }
}
