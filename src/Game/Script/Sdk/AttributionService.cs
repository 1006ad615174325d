/*
 * Holds the attribution settings as static state and hands each event to JsonLines, which appends
 * it to a local file.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vorlik;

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

    /// <summary>
    /// Debug gates only the log line. The append reads neither DevKey nor Started, so it does not
    /// depend on Init or Start.
    /// </summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (Debug) Log.Info($"attribution {name}");
        JsonLines.Append(FileName, name, values);
    }
}
