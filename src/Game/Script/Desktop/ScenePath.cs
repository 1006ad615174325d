namespace NitroLane;

/// <summary>
/// Object paths of the loaded scenes as scripts and tests write them: names joined by '/', each found below
/// the one before at any depth (the nearest first), the first among all loaded scenes and the surviving
/// objects. "GameStartCanvas/CategoryBut" and "GameStartCanvas/BottomButs/CategoryBut" name the same button.
/// Where several objects match, an active one wins. A template copy's "(Clone)" suffix may be left out.
/// </summary>
public static class ScenePath
{
    public static GameObject Find(World world, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) return null;
        var roots = new List<Transform>();
        foreach (var s in world.LoadedScenes) foreach (var r in s.GetRootGameObjects()) roots.Add(r.transform);
        foreach (var r in world.DontDestroyScene.GetRootGameObjects()) roots.Add(r.transform);
        return Find(roots, names, 0)?.gameObject;
    }

    static Transform Find(List<Transform> level, string[] names, int at)
    {
        Transform inactive = null;
        foreach (var match in Below(level, names[at]))
        {
            if (at == names.Length - 1)
            {
                if (match.gameObject.activeInHierarchy) return match;
                inactive ??= match;
                continue;
            }
            var deeper = FindBelow(match, names, at + 1);
            if (deeper != null && deeper.gameObject.activeInHierarchy) return deeper;
            inactive ??= deeper;
        }
        return inactive;
    }

    static Transform FindBelow(Transform parent, string[] names, int at)
    {
        var children = new List<Transform>();
        for (int i = 0; i < parent.childCount; i++) children.Add(parent.GetChild(i));
        return Find(children, names, at);
    }

    /// <summary>Objects named <paramref name="name"/> among <paramref name="level"/> and their descendants, nearest first.</summary>
    static IEnumerable<Transform> Below(List<Transform> level, string name)
    {
        var queue = new Queue<Transform>(level);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (Matches(t.name, name)) yield return t;
            for (int i = 0; i < t.childCount; i++) queue.Enqueue(t.GetChild(i));
        }
    }

    /// <summary>A copy made from a template carries "(Clone)" after the template's name; a path may leave it out.</summary>
    static bool Matches(string objectName, string name) =>
        objectName == name
        || (objectName.Length == name.Length + 7 && objectName.StartsWith(name, StringComparison.Ordinal) && objectName.EndsWith("(Clone)", StringComparison.Ordinal));

    /// <summary>The object's path from its root, for messages.</summary>
    public static string Of(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
