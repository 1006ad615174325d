/*
 * Drives the built game through its command line to check how the save and settings are exported,
 * imported and recovered. Each test lays out data folders under a temporary root, runs the game in
 * child processes, and then compares the files left behind and the words on the error stream. The
 * import tests use two folders: "from" supplies the exported file, and "to" holds a different
 * save, so that a replaced file and an untouched one can be told apart.
 */
namespace NitroLane.Tests.Base;

/// <summary>--export-save / --import-save carry the save and settings in one file, checked whole before anything is replaced.</summary>
public class PortableSaveTests
{
    /// <summary>
    /// The coin count 4321 is also the text the damage cases search for, so changing it here means
    /// changing it there.
    /// </summary>
    const string Save = "{\"CoinCount\":4321,\"PerformanceCount\":120,\"CarIds\":\"1,2\",\"CurrentCar\":2,\"SpeedLevel\":3,\"AccelerateLevel\":2,\"CoinUpLevel\":1,\"OwnProp\":\"[]\",\"CurrentMission\":5,\"BestRecord\":900}\n";
    const string OtherSave = "{\"CoinCount\":1,\"PerformanceCount\":100,\"CarIds\":\"1\",\"CurrentCar\":1,\"SpeedLevel\":1,\"AccelerateLevel\":1,\"CoinUpLevel\":1,\"OwnProp\":\"[]\",\"CurrentMission\":1,\"BestRecord\":0}\n";
    const string Prefs = "{\n  \"int\": {\"SoundEnable\": 0},\n  \"float\": {\"MusicVolume\": 0.25},\n  \"string\": {}\n}\n";

    /// <summary>
    /// A null save or prefs leaves that file out, so a folder can stand for a player who has no
    /// settings yet.
    /// </summary>
    static string Folder(string root, string name, string save, string prefs)
    {
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        if (save != null) File.WriteAllText(Path.Combine(dir, GameTags.PeresistDataFile), save);
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        return dir;
    }

    [Fact]
    public void ExportThenImport_CarriesTheSaveAndSettings_AndKeepsTheOldOnesAsBackups()
    {
        string root = GameProcess.TempDir("portable");
        try
        {
            // The target has no settings file, so the import has to create one as well as replace
            // the save.
            string from = Folder(root, "from", Save, Prefs), to = Folder(root, "to", OtherSave, null);
            string file = Path.Combine(root, "carry.nlsave");
            var exported = GameProcess.Run("--data-dir", from, "--export-save", file);
            Assert.True(exported.Code == 0, exported.ToString());
            var imported = GameProcess.Run("--data-dir", to, "--import-save", file);
            Assert.True(imported.Code == 0, imported.ToString());
            Assert.Equal(Save, File.ReadAllText(Path.Combine(to, GameTags.PeresistDataFile)));
            Assert.Equal(File.ReadAllText(Path.Combine(from, "prefs.json")), File.ReadAllText(Path.Combine(to, "prefs.json")));
            // The replaced save must survive under its backup name, unchanged.
            Assert.Equal(OtherSave, File.ReadAllText(Path.Combine(to, GameTags.PeresistDataFile + ".before-import")));
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }

    // how the exported file is spoilt → the refusal's words
    [Theory]
    [InlineData("coins", "its checksum does not match")]
    [InlineData("save", "the save in it is damaged (the member \"CoinCount\" is not an integer)")]
    [InlineData("prefs", "the settings in it are damaged")]
    [InlineData("format", "it is not a Nitro Lane save")]
    [InlineData("version", "a save format this version does not know")]
    [InlineData("json", "it is not a Nitro Lane save (not JSON)")]
    [InlineData("cut", "not JSON")]
    public void DamagedOrForeignFile_IsRefused_AndNothingChanges(string spoil, string words)
    {
        string root = GameProcess.TempDir("portable-bad");
        try
        {
            string from = Folder(root, "from", Save, Prefs), to = Folder(root, "to", OtherSave, null);
            string file = Path.Combine(root, "carry.nlsave");
            // The file is first made by a real export, so each case differs from a valid file only
            // by its own damage.
            Assert.Equal(0, GameProcess.Run("--data-dir", from, "--export-save", file).Code);
            string text = File.ReadAllText(file);
            string Rehash(string t)
            {
                // A file whose checksum was made to fit: only the content checks can catch it.
                var doc = System.Text.Json.Nodes.JsonNode.Parse(t)!;
                string s = (string)doc["save"], p = (string)doc["prefs"];
                // Joins the two parts as the game must do for its own checksum, or the "save" and
                // "prefs" cases would be refused for the checksum instead of their content. The
                // sign marks a part as present or absent and the NUL divides them: a save S
                // without settings gives "+S", NUL, "-".
                string joined = (s == null ? "-" : "+" + s) + "\0" + (p == null ? "-" : "+" + p);
                doc["sha256"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(joined))).ToLowerInvariant();
                return doc.ToJsonString();
            }
            // The save and settings sit inside the file as JSON strings, so their quotes appear
            // there as \" and the patterns carry the backslash. "coins" keeps the old checksum,
            // while "save" puts a string where a number belongs and makes the checksum fit. The
            // patterns depend on the exported layout, including the space after "formatVersion":.
            // If one no longer matched, the file would stay valid and the test would fail on the
            // exit code.
            text = spoil switch
            {
                "coins" => text.Replace("4321", "9999"),
                "save" => Rehash(text.Replace("4321", "\\\"lots\\\"")),
                "prefs" => Rehash(text.Replace("\\\"int\\\"", "\\\"integers\\\"")),
                "format" => text.Replace("\"nitrolane-save\"", "\"othergame-save\""),
                "version" => text.Replace("\"formatVersion\": 1", "\"formatVersion\": 7"),
                "json" => "PK\u0003\u0004 a zip, say",
                _ => text[..(text.Length / 2)],
            };
            File.WriteAllText(file, text);
            var exit = GameProcess.Run("--data-dir", to, "--import-save", file);
            Assert.True(exit.Code == 1, exit.ToString());
            Assert.Contains(words, exit.Err);
            Assert.Contains("nothing was changed", exit.Err);
            Assert.Equal(OtherSave, File.ReadAllText(Path.Combine(to, GameTags.PeresistDataFile)));
            // The target began without settings and without a backup, so either file would betray
            // an import that had started before the checks were done.
            Assert.False(File.Exists(Path.Combine(to, "prefs.json")));
            Assert.False(File.Exists(Path.Combine(to, GameTags.PeresistDataFile + ".before-import")));
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }

    [Fact]
    public void ADamagedSettingsFile_IsSetAsideWithOneLine_AndTheDefaultsAreUsed()
    {
        string root = GameProcess.TempDir("prefs-bad");
        try
        {
            // The JSON breaks off after its first entry, as in a file that was only partly
            // written.
            string dir = Folder(root, "data", Save, "{\"int\": {\"RenderScale\": 50,");
            var exit = GameProcess.Run("--headless", "--frames", "400", "--data-dir", dir);
            Assert.True(exit.Code == 0, exit.ToString());
            // Exactly one line may name the file: the player is told, but not repeatedly.
            Assert.Single(exit.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("prefs.json"));
            Assert.Contains("is damaged", exit.Err);
            // The damaged text is kept whole under another name, so nothing the player had is
            // lost.
            Assert.Equal("{\"int\": {\"RenderScale\": 50,", File.ReadAllText(Path.Combine(dir, "prefs.json.bad")));
            Assert.Equal(Save, File.ReadAllText(Path.Combine(dir, GameTags.PeresistDataFile)));
            // The store started from the defaults: what the game wrote since holds none of the damaged file.
            Assert.DoesNotContain("RenderScale", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }
}
