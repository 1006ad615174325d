namespace NitroLane.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_Roots = new();
    static int s_NextHandle;

    internal Scene(string name, string? path)
    {
        this.name = name;
        this.path = path;
        handle = Interlocked.Increment(ref s_NextHandle);
    }

    public string name { get; }

    /// <summary>The data file it came from, or none for scenes made at run time.</summary>
    public string? path { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>True for the scene that holds objects surviving scene loads.</summary>
    public bool isDontDestroyOnLoad { get; internal set; }

    public int rootCount => m_Roots.Count;

    public GameObject[] GetRootGameObjects() => m_Roots.ToArray();

    public IReadOnlyList<GameObject> Roots => m_Roots;

    public bool IsValid() => isLoaded;

    public override string ToString() => name;
}
