using System.Text.RegularExpressions;

namespace NitroLane.Tests.Base;

/// <summary>
/// A seeded headless session comes out the same however loaded the machine is: several copies of the game play
/// it at once beside busy threads of this process, and every copy leaves the same save, settings, journals and
/// log. The suite runs four copies; any number, e.g. twenty longer ones, with
/// <c>NITROLANE_SEEDED_RUNS=20 NITROLANE_SEEDED_FRAMES=40000 dotnet test tests/Game.Tests --filter SeededRunsUnderLoadTests</c>.
/// </summary>
public class SeededRunsUnderLoadTests
{
    static int Env(string name, int fallback, int least) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int n) && n >= least ? n : fallback;

    static readonly Regex JournalTime = new("\"time\":\"[^\"]*\"");
    // The log's clock, and the one line that reports wall time (the start-up figure), say nothing of the session.
    static readonly Regex LogClock = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ");

    /// <summary>Everything the session left in its data folder that a seed must fix, as one comparable text.</summary>
    static string Outcome(string dir)
    {
        string Read(string name)
        {
            string path = Path.Combine(dir, name);
            return File.Exists(path) ? File.ReadAllText(path) : "(none)";
        }
        var log = File.ReadAllLines(Path.Combine(dir, "nitrolane.log"))
            .Select(l => LogClock.Replace(l, "").Replace(dir, "DATA"))
            .Where(l => !l.Contains(StartupClock.LinePrefix));
        // The log first: where two sessions part, it shows what happened there.
        return string.Join("\n",
            "== log", string.Join("\n", log),
            "== save", Read(GameTags.PeresistDataFile),
            "== settings", Read("prefs.json"),
            "== analytics", JournalTime.Replace(Read(Vorlik.AnalyticsService.FileName), "\"time\":\"\""),
            "== attribution", JournalTime.Replace(Read(Vorlik.AttributionService.FileName), "\"time\":\"\""));
    }

    /// <summary>The first line where two outcomes part, with its neighbours: where to look.</summary>
    static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        int i = 0;
        while (i < x.Length && i < y.Length && x[i] == y[i]) i++;
        string Around(string[] l) => string.Join("\n", l.Skip(Math.Max(0, i - 3)).Take(5));
        return $"line {i + 1}:\n-- first run:\n{Around(x)}\n-- this run:\n{Around(y)}";
    }

    [Fact]
    public void OneSeedPlayedByManyCopiesAtOnceUnderLoad_LeavesOneOutcome()
    {
        int copies = Env("NITROLANE_SEEDED_RUNS", 4, 2), frames = Env("NITROLANE_SEEDED_FRAMES", 20_000, 1000);
        string root = GameProcess.TempDir("seeded-load");
        using var stop = new CancellationTokenSource();
        // Busy threads of our own, one a core, so the copies (and their scene reads on worker threads) are
        // starved and preempted at arbitrary moments.
        var busy = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            double x = 1;
            while (!stop.IsCancellationRequested) x = Math.Sqrt(x + 1);
        }) { IsBackground = true }).ToList();
        try
        {
            busy.ForEach(t => t.Start());
            var dirs = Enumerable.Range(0, copies).Select(i => Path.Combine(root, "copy" + i)).ToArray();
            // A thread a copy, so all of them play at the same time.
            var exits = new object[copies];
            var players = dirs.Select((d, i) => new Thread(() =>
            {
                try { exits[i] = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "5", "--frames", frames.ToString(), "--data-dir", d }, timeoutMs: 600_000); }
                catch (Exception e) { exits[i] = e; }
            })).ToList();
            players.ForEach(t => t.Start());
            players.ForEach(t => t.Join());
            stop.Cancel();
            foreach (var exit in exits)
            {
                if (exit is Exception e) throw new Xunit.Sdk.XunitException("a copy did not run: " + e.Message);
                Assert.True(((GameExit)exit).Code == 0, exit.ToString());
            }

            string first = Outcome(dirs[0]);
            // Enough play for timing to have had its chances: runs were won and props dropped.
            Assert.Contains("PropCount", first);
            Assert.Contains("掉落物", first);
            for (int i = 1; i < copies; i++)
            {
                string other = Outcome(dirs[i]);
                Assert.True(other == first, $"copy {i} of {copies} parted from the first at {FirstDifference(first, other)}");
            }
        }
        finally
        {
            stop.Cancel();
            busy.ForEach(t => t.Join());
            GameProcess.Delete(root);
        }
    }
}
