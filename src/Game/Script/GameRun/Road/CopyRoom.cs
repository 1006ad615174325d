namespace NitroLane;

/// <summary>
/// Sizes of a template's parts, for the copies' lists: a pool's copies are made while the run loads and first
/// used while the car drives, so each starts with room for what its piece holds and that first use grows nothing.
/// </summary>
internal static class CopyRoom
{
    /// <summary>Objects below <paramref name="t"/>, inactive ones too.</summary>
    public static int Below(Transform t)
    {
        if (t == null) return 0;
        int n = 0;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) n += 1 + Below(children[i]);
        return n;
    }

    /// <summary>Components of type <typeparamref name="T"/> on <paramref name="go"/> and below it, inactive ones too.</summary>
    public static int Of<T>(GameObject go) where T : Component
    {
        if (go == null) return 0;
        var found = Found<T>.List ??= new List<T>(64);
        go.GetComponentsInChildren(true, found);
        int n = found.Count;
        found.Clear();
        return n;
    }

    private static class Found<T>
    {
        [ThreadStatic] public static List<T> List;
    }
}
