using System.Collections.Concurrent;

namespace NitroLane;

/// <summary>
/// Resource paths of run templates (folder + name), built once per pair: the road and item spawns look up
/// a template every couple of seconds and must not build a string each time.
/// </summary>
public static class ResourcePaths
{
    // Shared by every world; tests run worlds on several threads at once.
    static readonly ConcurrentDictionary<(string folder, string name), string> s_Paths = new();

    public static string Of(string folder, string name)
    {
        if (name == null) return folder;
        var key = (folder, name);
        if (s_Paths.TryGetValue(key, out var path)) return path;
        return s_Paths.GetOrAdd(key, folder + name);
    }
}
