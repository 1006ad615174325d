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
            using var handle = File.OpenHandle(local);
            var bytes = new byte[RandomAccess.GetLength(handle)];
            int got = 0;
            while (got < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(got), got);
                if (n <= 0) break;
                got += n;
            }
            return got == bytes.Length ? bytes : bytes[..got];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            // The caller tells the player which file is missing; the console hears it once, from there.
            Log.ErrorToFile("error : " + path);
            return null;
        }
    }
}
