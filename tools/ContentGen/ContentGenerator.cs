/*
 * Builds the text of each generated template, window, scene and table in memory, paired with its
 * path relative to the repository root. All produces that list, and the caller hands it either to
 * Differences, which only reads the disk, or to Write. The mark that All puts on the first line
 * ties the two halves together: it is how Write recognises a file it may replace.
 */
namespace NitroLane.Tools.ContentGen;

/// <summary>Everything the generator writes, and the comparison of it with the files on disk.</summary>
public static class ContentGenerator
{
    public const string Resources = "src/Game/Assets/Resources/";
    public const string Scenes = "src/Game/Assets/Scenes/";
    public const string Tables = "data/tables/";

    public static IReadOnlyList<GeneratedFile> All()
    {
        var templates = new List<Tpl> { PlayerCar.Build(), Scenery.Plane() };
        templates.AddRange(Cars.All.Select(Cars.Build));
        templates.AddRange(Roads.All.Select(Roads.Build));
        templates.AddRange(Items.All());
        templates.AddRange(Scenery.EnvItems());
        templates.AddRange(Effects.All());

        var files = templates.Select(t => Json(Resources + t.ResourcePath + ".template", t.ToJson())).ToList();
        files.AddRange(RunWindows.All().Select(w => Json(Resources + w.path + ".template", w.doc.Text())));
        // The scene is built from the same template objects that are written as files. Single
        // throws if a path is absent or occurs twice, so renaming RoadStraight01 in Roads must be
        // followed here.
        Tpl road = templates.Single(t => t.ResourcePath == GameTags.RoadModelPath + "RoadStraight01");
        Tpl plane = templates.Single(t => t.ResourcePath == GameTags.PlaneModelPath);
        files.Add(Json(Scenes + RunScene.File + ".scene", RunScene.Build(road, plane).Text()));
        files.AddRange(UpgradeTables.All().Select(t => new GeneratedFile(Tables + t.name + ".tsv", GeneratedFile.TableMark + "\n" + t.text)));
        return files;
    }

    static GeneratedFile Json(string path, string text) => new(path, GeneratedFile.JsonMark + "\n" + text);

    /// <summary>The generated files that differ from (or are missing under) <paramref name="repoRoot"/>, with why.</summary>
    public static List<string> Differences(string repoRoot, IEnumerable<GeneratedFile> files)
    {
        var faults = new List<string>();
        foreach (var f in files)
        {
            string path = Path.Combine(repoRoot, f.RelativePath);
            if (!File.Exists(path)) { faults.Add($"{f.RelativePath}: missing"); continue; }
            string disk = File.ReadAllText(path);
            // The whole text must match, mark line and white space included.
            if (disk == f.Text) continue;
            faults.Add($"{f.RelativePath}: {FirstDifference(disk, f.Text)}");
        }
        return faults;
    }

    static string FirstDifference(string disk, string generated)
    {
        string[] a = disk.Split('\n'), b = generated.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(end of file)", y = i < b.Length ? b[i] : "(end of file)";
            if (x != y) return $"line {i + 1} differs from the generator's output (generator: {Cut(y)}; file: {Cut(x)})";
        }
        return "line endings differ from the generator's output";
    }

    static string Cut(string s) => s.Length <= 160 ? s : s[..160] + "…";

    /// <summary>
    /// Writes the files under <paramref name="repoRoot"/>; a file there without the generator's mark is hand-written
    /// and is left alone (reported in the result), whatever its path.
    /// </summary>
    public static List<string> Write(string repoRoot, IEnumerable<GeneratedFile> files)
    {
        var refused = new List<string>();
        foreach (var f in files)
        {
            string path = Path.Combine(repoRoot, f.RelativePath);
            // A missing file passes this test and is created. The test is made file by file, so
            // one refusal does not stop the others from being written.
            if (File.Exists(path) && !GeneratedFile.IsGenerated(File.ReadAllText(path)))
            {
                refused.Add(f.RelativePath);
                continue;
            }
            // A new template may belong in a folder that does not exist yet; for an existing
            // folder this does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, f.Text);
        }
        return refused;
    }
}
