using System.Reflection;

namespace NitroLane.Engine.Tests.Assets;

/// <summary>Every template and scene the game ships parses: known types and fields, right value kinds, existing resources.</summary>
public class GameAssetsLoadTests
{
    static string RepoRoot() => NitroLane.Testing.GameFolders.RepoRoot;

    /// <summary>The game's component types live in its own assembly, which this project does not reference.</summary>
    static void LoadGameAssembly(string repo)
    {
        if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "NitroLane")) return;
        var built = Directory.Exists(Path.Combine(repo, "src", "Game", "bin"))
            ? Directory.GetFiles(Path.Combine(repo, "src", "Game", "bin"), "NitroLane.dll", SearchOption.AllDirectories)
                // bin/CONFIG/TFM/ only: a published build for a platform (bin/CONFIG/TFM/RID/) may be another machine's code.
                .Where(f => Path.GetRelativePath(Path.Combine(repo, "src", "Game", "bin"), f).Split(Path.DirectorySeparatorChar).Length == 3)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        Assert.True(built != null, "the game's templates need its assembly: build src/Game first");
        Assembly.LoadFrom(built);
    }

    [Fact]
    public void EveryGameTemplateAndScene_Parses()
    {
        string repo = RepoRoot();
        string assets = NitroLane.Testing.GameFolders.RepoAssets;
        string resources = Path.Combine(assets, "Resources");
        var files = Directory.Exists(assets)
            ? Directory.EnumerateFiles(assets, "*.*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(TemplateDocument.TemplateExtension, StringComparison.Ordinal) || f.EndsWith(SceneLoader.Extension, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        if (files.Count == 0) return; // nothing shipped yet
        LoadGameAssembly(repo);

        var failures = new List<string>();
        foreach (var file in files)
        {
            try { TemplateDocument.Parse(file, resources); }
            catch (AssetLoadException e) { failures.Add(e.Message); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
