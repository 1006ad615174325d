using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vorlik;

/// <summary>Appends one JSON record a line to a file of the data folder: {"time", "key", "parameters"}.</summary>
internal static class JsonLines
{
    /// <summary>A journal grows to this size, then moves to "name.1" (earlier ones further), a few kept.</summary>
    public const long MaxFileBytes = 1 << 20;
    public const int KeptFiles = 3;

    static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Append(string fileName, string key, IReadOnlyDictionary<string, string> parameters)
    {
        var record = new SortedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["time"] = DateTime.UtcNow.ToString("o"),
            ["key"] = key,
            ["parameters"] = parameters == null ? null : new SortedDictionary<string, string>(parameters.ToDictionary(kv => kv.Key, kv => kv.Value), StringComparer.Ordinal),
        };
        string line = JsonSerializer.Serialize(record, Options) + "\n";
        try
        {
            string path = Path.Combine(Application.persistentDataPath, fileName);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= MaxFileBytes) Log.Rotate(path, KeptFiles);
            File.AppendAllText(path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Records are fire and forget: a full disk must not stop the game.
            Log.Error($"{fileName}: {e.Message}");
        }
    }
}
