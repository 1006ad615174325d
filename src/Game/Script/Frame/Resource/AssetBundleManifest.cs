using System.Text.Json;

namespace NitroLane;

/// <summary>The dependency list of every bundle of a folder, read from the manifest bundle's asset "AssetBundleManifest".</summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    readonly Dictionary<string, string[]> m_Direct;

    public AssetBundleManifest(IDictionary<string, string[]> direct) =>
        m_Direct = direct.ToDictionary(kv => kv.Key, kv => kv.Value ?? Array.Empty<string>(), StringComparer.Ordinal);

    public string[] GetAllAssetBundles() => m_Direct.Keys.Order(StringComparer.Ordinal).ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        bundleName != null && m_Direct.TryGetValue(bundleName, out var d) ? d.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle the named one needs, directly or through others, each once, nearest first; cycles are cut.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName ?? "" };
        var order = new List<string>();
        var queue = new Queue<string>(GetDirectDependencies(bundleName));
        while (queue.Count > 0)
        {
            string d = queue.Dequeue();
            if (!seen.Add(d)) continue;
            order.Add(d);
            foreach (var next in GetDirectDependencies(d)) queue.Enqueue(next);
        }
        return order.ToArray();
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, string[]>(m_Direct, StringComparer.Ordinal));

    /// <summary>None when the bytes are not a JSON object of bundle name to list of names.</summary>
    public static AssetBundleManifest FromJson(byte[] json)
    {
        try
        {
            var d = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json);
            if (d == null || d.Values.Any(v => v != null && v.Any(string.IsNullOrEmpty))) return null;
            return new AssetBundleManifest(d);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
