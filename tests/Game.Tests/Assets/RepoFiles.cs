namespace NitroLane.Tests.Assets;

/// <summary>Finds committed files of the repository from the test's output folder.</summary>
internal static class RepoFiles
{
    public static string Root => NitroLane.Testing.GameFolders.RepoRoot;

    /// <summary>The game's Assets folder in the repository (not the copy beside the test binaries).</summary>
    public static string Assets => NitroLane.Testing.GameFolders.RepoAssets;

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
