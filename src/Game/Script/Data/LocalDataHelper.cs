using NitroLane.Engine;

namespace NitroLane;

/// <summary>Synchronous read of a file from the read-only data folder.</summary>
public static class LocalDataHelper
{
    /// <summary>All bytes of the file at the path (a plain path or a file:// URL), or none when it cannot be read.</summary>
    public static byte[] GetBuffer(string path)
    {
        try
        {
            string local = path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(path).LocalPath : path;
            return File.ReadAllBytes(local);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            Log.Error("error : " + path);
            return null;
        }
    }
}
