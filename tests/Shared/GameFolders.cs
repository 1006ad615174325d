namespace NitroLane.Testing;

/// <summary>Where the repository and the game's content are, seen from a test's or the bench's output folder.</summary>
public static class GameFolders
{
    static readonly Lazy<string> s_Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "NitroLane.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("NitroLane.slnx not found above " + AppContext.BaseDirectory);
    });

    /// <summary>The repository's top folder (the one holding NitroLane.slnx).</summary>
    public static string RepoRoot => s_Root.Value;

    /// <summary>The game's Assets folder in the repository (not the copy beside the binaries).</summary>
    public static string RepoAssets => Path.Combine(RepoRoot, "src", "Game", "Assets");

    /// <summary>
    /// The Assets folder the game runs from: the copy the build put beside the binaries when it holds the
    /// scenes, else the repository's.
    /// </summary>
    public static string Assets
    {
        get
        {
            string built = Path.Combine(AppContext.BaseDirectory, "Assets");
            return File.Exists(Path.Combine(built, "Scenes", "GameInit.scene")) ? built : RepoAssets;
        }
    }
}
