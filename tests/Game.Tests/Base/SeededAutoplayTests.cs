/*
 * Plays the game unattended on six fixed seeds and judges each session from the log it leaves.
 * Check walks a log line by line, keeps the state of the current run, and returns a RunLog with
 * the number of revives and a list of faults. One test feeds Check a made-up log to show that it
 * finds each kind of fault; the other runs the real sessions and passes their log files through
 * the same method.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace NitroLane.Tests.Base;

/// <summary>Long seeded autoplays of the real game: revived runs are driven on, and every run settles once.</summary>
public class SeededAutoplayTests
{
    /// <summary>
    /// Captures the driven seconds, which need a decimal point: "after 15.00 s of driving" gives
    /// "15.00".
    /// </summary>
    static readonly Regex Driven = new(@"after (\d+\.\d+) s of driving");

    sealed record RunLog(int Revives, List<string> Faults);

    /// <summary>Reads the run lines of a game log: runs, revives, settlements with the driven run time of each.</summary>
    static RunLog Check(IEnumerable<string> lines)
    {
        var faults = new List<string>();
        int revives = 0, settles = 0;
        float? revivedAt = null;
        foreach (var line in lines)
        {
            if (line.Contains("[error]")) faults.Add("error: " + line);
            if (line.Contains("run: start"))
            {
                // State is per run: without this reset, the first settlement of the next run would
                // count as a second one, and an old revive would be measured against it.
                settles = 0;
                revivedAt = null;
                continue;
            }
            var m = Driven.Match(line);
            // Lines without a driven time cannot be a revive or a settlement to judge.
            if (!m.Success) continue;
            float t = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (line.Contains("run: revived"))
            {
                revives++;
                // A later revive replaces the earlier one, so a settlement is measured from the
                // latest.
                revivedAt = t;
            }
            else if (line.Contains("run: settled"))
            {
                if (++settles > 1) faults.Add("settled twice: " + line);
                // Revived at 10.00 and settled at 15.00 gives 5.00 s, a fault; settled at 21.00
                // gives 11.00 s, which passes. A run that was never revived has null here and
                // skips the test.
                if (revivedAt is float r && t - r < 10f) faults.Add($"settled {t - r:F2} s after a revive: {line}");
            }
        }
        return new RunLog(revives, faults);
    }

    [Fact]
    public void TheChecker_CatchesASecondSettlement_ASettlementSoonAfterARevive_AndErrors()
    {
        var log = Check(new[]
        {
            "run: start of mission 2",
            "run: revived after 10.00 s of driving",
            "run: settled (failed), 12 coins, after 15.00 s of driving",
            "run: settled (collected), 36 coins, after 15.00 s of driving",
            "[error] something broke",
            "run: start of mission 2",
            "run: revived after 10.00 s of driving",
            "run: settled (collected), 1 coins, after 21.00 s of driving",
        });
        Assert.Equal(2, log.Revives);
        Assert.Contains(log.Faults, f => f.StartsWith("settled twice"));
        Assert.Contains(log.Faults, f => f.StartsWith("settled 5.00 s after a revive"));
        Assert.Contains(log.Faults, f => f.StartsWith("error"));
        // The second run drove 11 s after its revive: fine.
        Assert.DoesNotContain(log.Faults, f => f.Contains(" 1 coins"));
    }

    [Fact]
    public void ThirtyThousandFrames_OnSeedsOneToSix_DriveEveryRevivedRun_SettleEachRunOnce_WithoutErrors()
    {
        string root = GameProcess.TempDir("autoplay");
        try
        {
            var seeds = Enumerable.Range(1, 6).ToArray();
            var exits = new GameExit[seeds.Length];
            // At most three games run at once. Each pass writes only its own slot of exits, so no
            // lock is needed, and the call returns when all six have ended.
            Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
                exits[i] = GameProcess.Run("--headless", "--autoplay", "--seed", seeds[i].ToString(CultureInfo.InvariantCulture),
                    "--frames", "30000", "--data-dir", Path.Combine(root, "s" + seeds[i])));
            int revives = 0;
            var faults = new List<string>();
            for (int i = 0; i < seeds.Length; i++)
            {
                // The exit status comes first, since the log of a failed run would say little
                // about the rules checked below.
                Assert.True(exits[i].Code == 0, $"seed {seeds[i]}: {exits[i]}");
                var log = Check(File.ReadAllLines(Path.Combine(root, "s" + seeds[i], "nitrolane.log")));
                revives += log.Revives;
                faults.AddRange(log.Faults.Select(f => $"seed {seeds[i]}: {f}"));
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
            // The soak must actually cover revives.
            Assert.True(revives >= 3, $"only {revives} revives in six seeded autoplays");
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }
}
