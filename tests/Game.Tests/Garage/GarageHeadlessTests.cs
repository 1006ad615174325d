/*
 * Runs the game as a separate process with a script of taps and expectations, then judges the run
 * by its exit code, the dumped object tree and the save file. The test writes a starting record
 * and the script into a temporary folder and passes their paths on the command line. The helpers
 * walk the dump's JSON: Objects flattens a subtree, and TextOf and ActiveInDump search through it
 * by name.
 */
using System.Text.Json;
using NitroLane.Tests.Base;

namespace NitroLane.Tests.Garage;

/// <summary>The garage driven from outside: a headless game with a script, its state read from the tree dump and the save.</summary>
public class GarageHeadlessTests
{
    /// <summary>
    /// Yields the object itself first, then its descendants depth first. An object with no
    /// "children" property yields only itself.
    /// </summary>
    static IEnumerable<JsonElement> Objects(JsonElement o)
    {
        yield return o;
        if (o.TryGetProperty("children", out var kids))
            foreach (var k in kids.EnumerateArray())
                foreach (var d in Objects(k)) yield return d;
    }

    /// <summary>The texts of the object of that name below the garage's canvas in the dump.</summary>
    static string TextOf(JsonDocument dump, string name)
    {
        // Looks only among the scenes' root objects, and Single throws unless exactly one is the
        // garage canvas.
        var canvas = dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .Single(x => x.GetProperty("name").GetString() == GameTags.GarageCanvas);
        var o = Objects(canvas).Single(x => x.GetProperty("name").GetString() == name);
        // Several texts are joined with "|", and an object without a "texts" property gives null,
        // which fails the comparison with a figure.
        return o.TryGetProperty("texts", out var t) ? string.Join("|", t.EnumerateArray().Select(e => e.GetString())) : null;
    }

    /// <summary>
    /// True as soon as one object of that name, at any depth in any scene, is active together with
    /// its parents.
    /// </summary>
    static bool ActiveInDump(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray()).SelectMany(Objects)
            .Any(x => x.GetProperty("name").GetString() == name && x.GetProperty("activeInHierarchy").GetBoolean());

    [Fact]
    public void ScriptedGarage_BuysTwoLevels_RunsShortOfCoins_AndTheDumpAndSaveSayWhatHappened()
    {
        string dir = GameProcess.TempDir("garage");
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // 700 coins pay for two first upgrades, which leave 100 (600 spent), too little for
            // the third. The third tap therefore opens the tip window instead of raising a level.
            var record = new UserResourceEntity
            {
                CoinCount = 700, PerformanceCount = 100, CarIds = "1", CurrentCar = 1, SpeedLevel = 1, AccelerateLevel = 1, CoinUpLevel = 1,
                OwnProp = "[]", CurrentMission = 1, BestRecord = 0,
            };
            File.WriteAllText(Path.Combine(data, GameTags.PeresistDataFile), UserPeresistData.ToJson(record));
            string script = Path.Combine(dir, "garage.txt");
            File.WriteAllLines(script, new[]
            {
                "tap GameStartCanvas/CategoryBut",
                "expect GarageCanvas/CoinText text \"700\"",
                "tap GarageCanvas/SpeedProperty",
                "expect GarageCanvas/SpeedLevel text \"LV.2\"",
                "tap GarageCanvas/AccelerateProperty",
                "expect GarageCanvas/CoinText text \"100\"",
                "tap GarageCanvas/GoldPlusProperty",
                "expect TipWindow active",
                "wait 1.5",
            });
            string dumpFile = Path.Combine(dir, "tree.json");
            // The process reads its record from the --data-dir folder and saves there too, so the
            // file written above is the one parsed again below.
            var exit = GameProcess.Run("--headless", "--frames", "3000", "--data-dir", data, "--script", script, "--dump-tree", dumpFile);
            Assert.True(exit.Code == 0, exit.ToString());

            using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
            Assert.Equal("Category", dump.RootElement.GetProperty("activeScene").GetString());
            Assert.Equal("100", TextOf(dump, "CoinText"));
            Assert.Equal("LV.2", TextOf(dump, "SpeedLevel"));
            Assert.Equal("LV.2", TextOf(dump, "AccelerateLevel"));
            Assert.Equal("LV.1", TextOf(dump, "GoldPlusLevel"));
            Assert.Equal("120", TextOf(dump, "PerformanceVal"));
            Assert.Equal("Street Runner", TextOf(dump, "Name"));
            Assert.True(ActiveInDump(dump, "TipWindow(Clone)"), "the tip window is open in the dump");

            // If parsing fails, the reason it gives becomes the assertion's message.
            Assert.True(UserPeresistData.TryParse(File.ReadAllText(Path.Combine(data, GameTags.PeresistDataFile)), out var saved, out string fault), fault);
            Assert.Equal((100, 120, 2, 2, 1), (saved.CoinCount, saved.PerformanceCount, saved.SpeedLevel, saved.AccelerateLevel, saved.CoinUpLevel));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            GameProcess.Delete(dir);
        }
    }
}
