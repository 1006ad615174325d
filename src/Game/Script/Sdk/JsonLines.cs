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

/// <summary>Desktop analytics service: every record goes to analytics.jsonl.</summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public static string AppKey { get; private set; }
    public static string Channel { get; private set; }
    public static bool LogEnabled { get; private set; }

    public static void Start(string appKey, string channel)
    {
        AppKey = appKey;
        Channel = channel;
    }

    public static void SetLogEnabled(bool on) => LogEnabled = on;

    public static void Event(string key, IReadOnlyDictionary<string, string> values = null)
    {
        if (LogEnabled) Log.Info($"analytics {key}");
        JsonLines.Append(FileName, key, values);
    }
}

/// <summary>Desktop install-attribution service: every event goes to attribution.jsonl.</summary>
public static class AttributionService
{
    public const string FileName = "attribution.jsonl";
    public static string DevKey { get; private set; }
    public static bool Debug { get; private set; }
    public static bool Started { get; private set; }

    public static void SetDebug(bool on) => Debug = on;

    public static void Init(string devKey, string appId) => DevKey = devKey;

    public static void Start() => Started = true;

    public static void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (Debug) Log.Info($"attribution {name}");
        JsonLines.Append(FileName, name, values);
    }
}
