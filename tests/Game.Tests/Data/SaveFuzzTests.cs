/*
 * Builds each damaged save from one good document and works in two stages. Mutate makes a text,
 * UserPeresistData.TryParse judges it, and Shape reduces an accepted record to a key under which
 * just the first such document is kept. The kinds are then picked by how many parts of that key
 * differ from the good save, and each pick is written to a GameFlow data folder, loaded and
 * booted. The random seed is fixed, so a case number stands for the same text on each run.
 */
using System.Diagnostics;
using System.Text;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.Data;

/// <summary>
/// Damaged saves, made by mutating a good one (values swapped for junk and extremes, members dropped, bytes
/// flipped, the text cut): the loader accepts or refuses each without an error escaping, and a sample of the
/// accepted ones, the most unlike each other, each start the game to the start screen without an error.
/// The suite tries a few thousand; any number is
/// <c>NITROLANE_FUZZ_COUNT=1000000 NITROLANE_FUZZ_BOOTS=40 dotnet test tests/Game.Tests --filter SaveFuzzTests</c>.
/// </summary>
public class SaveFuzzTests
{
    const string Good =
        "{\"CoinCount\":250,\"PerformanceCount\":130,\"CarIds\":\"1,2\",\"CurrentCar\":2,\"SpeedLevel\":3,\"AccelerateLevel\":2," +
        "\"CoinUpLevel\":1,\"OwnProp\":\"[{\\\"Id\\\":3,\\\"PropName\\\":\\\"Air Filter\\\",\\\"PropCount\\\":2,\\\"IsNew\\\":1}]\",\"CurrentMission\":4,\"BestRecord\":900}";

    /// <summary>
    /// Must match the member names in Good, since Mutate finds a value by searching for its quoted
    /// key.
    /// </summary>
    static readonly string[] Keys = { "CoinCount", "PerformanceCount", "CarIds", "CurrentCar", "SpeedLevel", "AccelerateLevel", "CoinUpLevel", "OwnProp", "CurrentMission", "BestRecord" };

    /// <summary>
    /// Raw JSON pasted in as it stands, so strings bring their own quotes. 2147483648 is one past
    /// the largest int.
    /// </summary>
    static readonly string[] Values =
    {
        "0", "1", "-1", "2", "12", "500", "501", "502", "2147483647", "-2147483648", "2147483648", "1e3", "1.5", "null", "true", "[]", "{}",
        "\"\"", "\"1\"", "\"7\"", "\"1,7\"", "\"1,2,3,4,5,6,7,8,9,10,11,12\"", "\",1\"", "\"1,\"", "\"x\"", "\"garbage\"", "\"[]\"", "\"[null]\"",
        "\"[{\\\"Id\\\":1,\\\"PropCount\\\":5,\\\"IsNew\\\":0}]\"", "\"[{\\\"Id\\\":99,\\\"PropCount\\\":1}]\"", "\"[{\\\"Id\\\":1},{\\\"Id\\\":1}]\"",
        "\"[{\\\"Id\\\":\\\"x\\\"}]\"", "\"[{\\\"PropCount\\\":-1}]\"", "\"{}\"", "\"氮气\"",
    };

    readonly Xunit.Abstractions.ITestOutputHelper m_Out;

    public SaveFuzzTests(Xunit.Abstractions.ITestOutputHelper output) => m_Out = output;

    static string Mutate(System.Random rng, out string how)
    {
        string doc = Good;
        switch (rng.Next(5))
        {
            // Two of the five draws land here, so about 40% of cases replace values and about 20%
            // go to each other kind.
            case 0:
            case 1:
                how = "values replaced";
                for (int k = rng.Next(1, 4); k > 0; k--)
                {
                    string key = Keys[rng.Next(Keys.Length)];
                    int at = doc.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
                    if (at < 0) continue;
                    // Steps over the key, its two quotes and the colon: CoinCount matches at 1 and
                    // is 9 long, so its value starts at 1 + 9 + 3 = 13.
                    int start = at + key.Length + 3;
                    // A string ends where quote, comma, quote follow one another, and the + 1 puts
                    // end on the comma. Escaped quotes inside OwnProp do not match, because a
                    // backslash stands between the comma and the next quote.
                    int end = doc[start] == '"' ? doc.IndexOf("\",\"", start + 1, StringComparison.Ordinal) + 1 : doc.IndexOfAny(new[] { ',', '}' }, start);
                    // A string in last place has no such sequence: IndexOf gives -1, end becomes
                    // 0, and the value is taken to run up to the final brace.
                    if (end <= start) end = doc.Length - 1;
                    doc = doc[..start] + Values[rng.Next(Values.Length)] + doc[end..];
                }
                return doc;
            case 2:
                how = "member dropped";
                string drop = Keys[rng.Next(Keys.Length)];
                // Renaming keeps the JSON well formed, so the loader meets a missing member and an
                // unknown one, not a syntax error.
                return doc.Replace("\"" + drop + "\":", "\"X" + drop + "\":");
            case 3:
                how = "bytes flipped";
                var b = Encoding.UTF8.GetBytes(doc);
                for (int k = rng.Next(1, 4); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                // Bytes that no longer form valid UTF-8 decode to U+FFFD, so the loader is given a
                // string whatever was flipped.
                return Encoding.UTF8.GetString(b);
            default:
                how = "cut short";
                // The length drawn is 0 to doc.Length - 1, so the closing brace is always lost and
                // the text may be empty.
                return doc[..rng.Next(doc.Length)];
        }
    }

    /// <summary>
    /// Coins count by sign alone and the mission by whether it passes 1000, so saves that differ
    /// just in amounts share a kind and do not use up boots.
    /// </summary>
    static string Shape(UserResourceEntity r) =>
        $"{r.CurrentCar}|{r.SpeedLevel}|{r.AccelerateLevel}|{r.CoinUpLevel}|{r.CarIds}|{r.OwnProp}|{Math.Sign(r.CoinCount)}|{r.CurrentMission > 1000}";

    [Fact]
    public void DamagedSavesAreAcceptedOrRefusedAndEveryAcceptedKindStartsTheGame()
    {
        _ = LocalDataMgr.Instance; // the loader checks against the shipped tables, as in the game
        int count = TableFuzzTests.Count(4000);
        // An unset, unreadable, zero or negative value gives 10.
        int boots = int.TryParse(Environment.GetEnvironmentVariable("NITROLANE_FUZZ_BOOTS"), out int nb) && nb > 0 ? nb : 10;
        var rng = new System.Random(23);
        var accepted = new Dictionary<string, string>();
        int refused = 0;
        double worstMs = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            string doc = Mutate(rng, out string how);
            long start = clock.ElapsedTicks;
            bool ok;
            UserResourceEntity record;
            try
            {
                ok = UserPeresistData.TryParse(doc, out record, out _);
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} ({how}): {e.GetType().Name} escaped: {e.Message}\n{doc}");
                // Assert.Fail throws, but the compiler does not count that as leaving the method,
                // and ok and record would be unassigned below.
                return;
            }
            worstMs = Math.Max(worstMs, (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
            if (ok) accepted.TryAdd(Shape(record), doc);
            else refused++;
        }
        m_Out.WriteLine($"{count} damaged saves in {clock.Elapsed.TotalSeconds:0.0} s: {count - refused} accepted ({accepted.Count} kinds), {refused} refused; worst case {worstMs:0.00} ms");
        // Guards against a loader that accepts nearly everything: of 4000 cases, at least 1001
        // must be refused.
        Assert.True(refused > count / 4, $"only {refused} of {count} were refused");
        Assert.True(worstMs < 1000, $"one case took {worstMs:0} ms");

        // One kind for each member that can differ on its own first (so each is started on at least once), then
        // the kinds furthest from the good save.
        var good = Shape(UserPeresistData.TryParse(Good, out var g, out _) ? g : null).Split('|');
        // Gives one digit per part of the shape, 1 where it differs: a save with just another
        // current car gives 10000000.
        string Differs(string shape) => string.Concat(shape.Split('|').Zip(good).Select(p => p.First != p.Second ? '1' : '0'));
        var byMask = accepted.GroupBy(kv => Differs(kv.Key)).ToList();
        // Distinct drops a kind that both lists pick, and Take cuts from the end, so a low boot
        // count loses the furthest kinds first.
        var chosen = byMask.Where(grp => grp.Key.Count(c => c == '1') == 1).Select(grp => grp.First())
            .Concat(byMask.OrderByDescending(grp => grp.Key.Count(c => c == '1')).Select(grp => grp.First()))
            .Distinct().Take(boots).ToList();
        foreach (var (shape, doc) in chosen)
        {
            using var f = new GameFlow();
            File.WriteAllText(Path.Combine(f.DataDir, GameTags.PeresistDataFile), doc + "\n");
            UserPeresistData.Instance.InitData();
            Assert.True(UserPeresistData.Instance.GetUserResource().CarIds.Length > 0);
            f.BootToStart();
            f.Step(30);
            var errors = (Log.Captured ?? new List<string>()).Where(l => l.StartsWith("[error]")).ToList();
            Assert.True(errors.Count == 0, $"save {doc}\n" + string.Join("\n", errors.Take(5)));
            // A damaged copy here would mean InitData refused a text that TryParse had accepted.
            Assert.Empty(Directory.GetFiles(f.DataDir, GameTags.PeresistDataFile + ".damaged-*"));
            m_Out.WriteLine("started on: " + doc);
            f.DeleteData();
        }
    }
}
