namespace NitroLane.Engine;

/// <summary>
/// Holds the data folder for one copy of the game: a lock file taken exclusively for the life of the process,
/// so a second copy on the same folder is refused instead of writing over the first one's progress. The
/// operating system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "nitrolane.lock";

    FileStream m_File;

    DataFolderLock(FileStream file) => m_File = file;

    /// <summary>The lock on <paramref name="folder"/>, or none with the reason.</summary>
    public static DataFolderLock TryAcquire(string folder, out string why)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            why = null;
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            why = $"the data folder {folder} is in use by another copy of the game (close it, or give another --data-dir)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the data folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        m_File?.Dispose();
        m_File = null;
    }
}
