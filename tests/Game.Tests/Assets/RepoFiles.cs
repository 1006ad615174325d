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

    /// <summary>The game's Assets folder in the repository (not the copy beside the test binaries).</summary>
    public static string Assets => Path.Combine(Root, "src", "Game", "Assets");

    public static string Resources => Path.Combine(Assets, "Resources");

    /// <summary>
    /// Points the process-wide folders at one Assets folder (scenes, resources, packed tables) and a data folder,
    /// and reloads the settings from there: the folders outlive a test, so each world says which ones it uses.
    /// </summary>
    public static void UseFolders(string assets, string dataDir)
    {
        NitroLane.Engine.Application.persistentDataPath = dataDir;
        NitroLane.Engine.Application.scenesPath = Path.Combine(assets, "Scenes");
        NitroLane.Engine.Application.resourcesPath = Path.Combine(assets, "Resources");
        NitroLane.Engine.Application.streamingAssetsPath = Path.Combine(assets, "StreamingAssets");
        NitroLane.Engine.PlayerPrefs.Reload();
    }
}
