using System.Text.RegularExpressions;

namespace NitroLane.Tests.Base;

/// <summary>A seed fixes every draw of the game: two headless autoplays with one seed leave the same files.</summary>
public class SeededRunTests
{
    static readonly Regex Time = new("\"time\":\"[^\"]*\"");

    static string Journal(string dir, string name)
    {
        string path = Path.Combine(dir, name);
        return File.Exists(path) ? Time.Replace(File.ReadAllText(path), "\"time\":\"\"") : "(none)";
    }

    /// <summary>The drops the run logged, in order, without the log's clock.</summary>
    static string Drops(string dir) => string.Join("\n",
        File.ReadAllLines(Path.Combine(dir, "nitrolane.log")).Where(l => l.Contains("掉落")).Select(l => l[l.IndexOf('[')..]));

    [Fact]
    public void TwoAutoplaysWithOneSeed_LeaveTheSameSaveJournalsAndDrops()
    {
        string root = GameProcess.TempDir("seeded");
        try
        {
            var dirs = new[] { Path.Combine(root, "a"), Path.Combine(root, "b") };
            foreach (var d in dirs)
            {
                var exit = GameProcess.Run("--headless", "--autoplay", "--seed", "7", "--frames", "20000", "--data-dir", d);
                Assert.True(exit.Code == 0, exit.ToString());
            }
            string save = File.ReadAllText(Path.Combine(dirs[0], GameTags.PeresistDataFile));
            // Enough play for the draws to matter: runs were won and props dropped.
            Assert.Contains("PropCount", save);
            Assert.NotEqual("", Drops(dirs[0]));
            Assert.Equal(save, File.ReadAllText(Path.Combine(dirs[1], GameTags.PeresistDataFile)));
            Assert.Equal(Drops(dirs[0]), Drops(dirs[1]));
            foreach (string journal in new[] { Vorlik.AnalyticsService.FileName, Vorlik.AttributionService.FileName })
                Assert.Equal(Journal(dirs[0], journal), Journal(dirs[1], journal));
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }
}
