/*
 * Checks the committed content against the generator's output, and the generator's write and
 * compare calls against throwaway folders. The tests share one generated file list: two hold it
 * against the repository, the others write it to a fresh temp folder, alter something there and
 * read the reported differences. Each temp folder is deleted in a finally block, so a failed
 * assertion leaves none behind. The upgrade formulas are checked separately against fixed numbers.
 */
using NitroLane.Tests.Assets;
using NitroLane.Tools.ContentGen;

namespace NitroLane.Tests.Content;

public class GeneratedContentTests
{
    /// <summary>
    /// The generator runs at the first read of Value and later reads get the same list, so no test
    /// may change it. If it throws, Lazy keeps the exception and every test reading Value fails
    /// with it.
    /// </summary>
    static readonly Lazy<IReadOnlyList<GeneratedFile>> s_Files = new(ContentGenerator.All);

    [Fact]
    public void CommittedFilesEqualTheGeneratorsOutput()
    {
        var faults = ContentGenerator.Differences(RepoFiles.Root, s_Files.Value);
        Assert.True(faults.Count == 0,
            "generated files differ from the generator (run: dotnet run --project tools/ContentGen):\n" + string.Join("\n", faults));
    }

    [Fact]
    public void EveryTemplateAndSceneIsGeneratedOrMarkedHandWritten()
    {
        // Generated paths are compared as root-relative text with forward slashes, so the disk
        // paths below are brought to that form; a backslash path would miss the set and be judged
        // as hand-written.
        var generated = s_Files.Value.Select(f => f.RelativePath).ToHashSet();
        // The last filter keeps the offenders: a generated path lacking the generator's mark, or
        // any other file whose first line does not start with "// Hand-written". An empty file
        // outside the set makes First() throw instead of being listed.
        var unmarked = Directory.EnumerateFiles(RepoFiles.Assets, "*.*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".template") || p.EndsWith(".scene"))
            .Select(p => Path.GetRelativePath(RepoFiles.Root, p).Replace('\\', '/'))
            .Where(rel => generated.Contains(rel)
                ? !GeneratedFile.IsGenerated(File.ReadAllText(Path.Combine(RepoFiles.Root, rel)))
                : !File.ReadLines(Path.Combine(RepoFiles.Root, rel)).First().StartsWith("// Hand-written"))
            .ToList();
        Assert.True(unmarked.Count == 0, "without their first-line mark:\n" + string.Join("\n", unmarked));
    }

    /// <summary>
    /// Each row is a file, a text in it and its replacement. The text must match the current
    /// output, so a changed balance value such as the 101.1 in SpeedUp.tsv needs its row changed
    /// too. The last row removes the mark line itself.
    /// </summary>
    public static TheoryData<string, string, string> HandEdits => new()
    {
        { "src/Game/Assets/Resources/GameRun/Model/Road/Complete/RoadStraight01.template", "\"FixZ\":44", "\"FixZ\":45" },
        { "src/Game/Assets/Scenes/GameRun.scene", "\"CompleteTime\": 30", "\"CompleteTime\": 31" },
        { "src/Game/Assets/Resources/GameRun/UI/Windows/UIFailWindow.template", "\"ReviveWaitTime\": 5", "\"ReviveWaitTime\": 6" },
        { "data/tables/SpeedUp.tsv", "\t101.1\t", "\t101.2\t" },
        { "src/Game/Assets/Resources/Common/PlayerCar.template", GeneratedFile.JsonMark + "\n", "" },
    };

    [Theory]
    [MemberData(nameof(HandEdits))]
    public void AHandEditOfAGeneratedFileIsReportedWithItsName(string file, string from, string to)
    {
        string dir = Fresh();
        try
        {
            // Write returns the paths it refused to overwrite, so empty means the whole set was
            // written; the clean comparison after it proves that the later fault comes from the
            // edit alone.
            Assert.Empty(ContentGenerator.Write(dir, s_Files.Value));
            Assert.Empty(ContentGenerator.Differences(dir, s_Files.Value));
            string path = Path.Combine(dir, file);
            string text = File.ReadAllText(path);
            Assert.Contains(from, text);
            File.WriteAllText(path, ReplaceFirst(text, from, to));

            var fault = Assert.Single(ContentGenerator.Differences(dir, s_Files.Value));
            Assert.StartsWith(file + ": line ", fault);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AMissingFileIsReportedAndAHandWrittenOneIsNeverOverwritten()
    {
        string dir = Fresh();
        try
        {
            var files = s_Files.Value;
            string scene = Path.Combine(dir, ContentGenerator.Scenes + "GameRun.scene");
            Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
            const string own = "// Hand-written: mine\n{\"objects\": []}\n";
            // The hand-written scene must be in place before Write runs, as the test is about
            // Write finding it there.
            File.WriteAllText(scene, own);

            Assert.Equal(new[] { ContentGenerator.Scenes + "GameRun.scene" }, ContentGenerator.Write(dir, files));
            Assert.Equal(own, File.ReadAllText(scene));

            File.Delete(Path.Combine(dir, ContentGenerator.Tables + "GoldPlusUp.tsv"));
            // Two faults are expected: the deleted table, and the kept scene, which differs from
            // the generated one from its first line.
            var faults = ContentGenerator.Differences(dir, files);
            Assert.Equal(2, faults.Count);
            Assert.Contains(ContentGenerator.Tables + "GoldPlusUp.tsv: missing", faults);
            Assert.Contains(faults, f => f.StartsWith(ContentGenerator.Scenes + "GameRun.scene: line 1 "));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1, 300, 10)]
    [InlineData(2, 360, 10)]
    [InlineData(4, 490, 10)]   // 485.4 coins round up to tens
    [InlineData(101, 12300, 12)]
    [InlineData(500, 179640, 18)]
    [InlineData(501, 0, 0)]    // the top level has no next one
    public void UpgradeLadderPricesAndPerformanceFollowTheirNotes(int level, int price, int performance)
    {
        Assert.Equal(price, UpgradeTables.Price(level));
        Assert.Equal(performance, UpgradeTables.Performance(level));
    }

    /// <summary>
    /// The caller owns the folder and deletes it; the GUID keeps tests running side by side apart.
    /// </summary>
    static string Fresh()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nl-contentgen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The text must occur in s: IndexOf would give -1 and the slice would throw. Replacing "5" by
    /// "6" in "a5b5" gives "a6b5".
    /// </summary>
    static string ReplaceFirst(string s, string from, string to)
    {
        int at = s.IndexOf(from, StringComparison.Ordinal);
        return s[..at] + to + s[(at + from.Length)..];
    }
}
