/*
 * Holds the analytics settings as static state and hands each event to JsonLines, which appends it
 * to a local file.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vorlik;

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

    /// <summary>
    /// The log switch gates only the log line; the record is appended either way, and null values
    /// are written as null parameters.
    /// </summary>
    public static void Event(string key, IReadOnlyDictionary<string, string> values = null)
    {
        if (LogEnabled) Log.Info($"analytics {key}");
        JsonLines.Append(FileName, key, values);
    }
}
