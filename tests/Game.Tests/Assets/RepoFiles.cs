namespace NitroLane.Tests.Assets;

/// <summary>Finds committed files of the repository from the test's output folder.</summary>
internal static class RepoFiles
{
    static readonly Lazy<string> root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "NitroLane.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("NitroLane.slnx not found above " + AppContext.BaseDirectory);
    });

    public static string Root => root.Value;

    public static string Resources => Path.Combine(Root, "src", "Game", "Assets", "Resources");
}
