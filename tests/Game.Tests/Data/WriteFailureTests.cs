/*
 * Checks what the player and the log are told when the disk refuses a write, and that the game
 * goes on. The in-process save tests put the data folder on a bad target, clear the remembered
 * problem, then go through SaveTwiceAndCollect and ToldOnce, which between them demand one error
 * from two failed saves. The remaining tests fill a small disk under an open log, or start the
 * whole game as a separate process and judge it by exit code and error output. Log capture,
 * Console.Error and the save record are shared by the process, so the capture and the console
 * settings are put back in finally blocks.
 */
using NitroLane.Engine;
using NitroLane.Tests.Base;

namespace NitroLane.Tests.Data;

/// <summary>
/// A save or log that cannot be written is said once and play goes on on the record in memory: a folder in
/// the save's place, a full disk and a read-only disk, met for real (a tiny tmpfs where the test may mount one).
/// </summary>
public class WriteFailureTests
{
    static UserPeresistData Save => UserPeresistData.Instance;

    /// <summary>Saves twice after a change; the second failure says nothing new. Gives the errors logged.</summary>
    static List<string> SaveTwiceAndCollect(int coins)
    {
        Log.Capture(true);
        try
        {
            var r = Save.GetUserResource();
            r.CoinCount = coins;
            Save.SaveToJson();
            // The coin count changes again before the second save, so the final check can tell the
            // newest value in memory from the one that failed first.
            r.CoinCount = coins + 1;
            Save.SaveToJson();
            Assert.Equal(coins + 1, r.CoinCount); // the record in memory plays on
            return Log.Captured.Where(l => l.StartsWith("[error]")).ToList();
        }
        finally
        {
            Log.Capture(false);
        }
    }

    /// <summary>
    /// Two failed saves must leave one error line. The log line carries an "[error]" prefix, hence
    /// Contains, while the player's notice has to start with the text itself. An empty why checks
    /// only the common wording.
    /// </summary>
    static void ToldOnce(List<string> errors, string why)
    {
        Assert.Single(errors);
        Assert.Contains("Progress cannot be saved: " + why, errors[0]);
        Assert.StartsWith("Progress cannot be saved: " + why, PlayerNotice.Current);
        Assert.Equal(SaveProblem.Last, PlayerNotice.Current);
    }

    [Fact]
    public void AFolderNamedLikeTheSaveIsSaidOnceAndPlayGoesOn()
    {
        string folder = DataTestHelp.UseFreshPersistentFolder("save-folder");
        Directory.CreateDirectory(Path.Combine(folder, GameTags.PeresistDataFile));
        Save.InitData(); // no save to read: a new player, whose first write already fails
        // InitData's failed write already counts as the first report. Clearing it makes the next
        // failure new again; otherwise the two saves below would have nothing to log and ToldOnce
        // would find no error.
        SaveProblem.Cleared();
        ToldOnce(SaveTwiceAndCollect(500), "");
        Assert.Contains("is a folder, not a file", SaveProblem.Last);
        Assert.True(Directory.Exists(Path.Combine(folder, GameTags.PeresistDataFile)));
    }

    [SkippableTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void AFullOrReadOnlyDiskIsSaidOnceTheOldSaveStaysWhole(string kind)
    {
        using var disk = SmallDisk.TryMount(256, out string why);
        // Skip.If ends the test by throwing, so the lines after it can use disk without a null
        // check.
        Skip.If(disk == null, why);
        Application.persistentDataPath = disk.Root;
        Save.InitData();
        var r = Save.GetUserResource();
        r.CoinCount = 321;
        Save.SaveToJson();
        // A good save is made and read back while the disk still takes writes. This text is what
        // must survive the failures, so filling or remounting has to come after it.
        string before = File.ReadAllText(Path.Combine(disk.Root, GameTags.PeresistDataFile));
        if (kind == "full") disk.Fill();
        else Skip.IfNot(disk.MakeReadOnly(out string ro), "cannot remount read-only: " + ro);
        SaveProblem.Cleared();

        var errors = SaveTwiceAndCollect(1000);
        ToldOnce(errors, kind == "full" ? "the disk holding" : "the data folder");
        Assert.Contains(kind == "full" ? "is full" : "read-only", SaveProblem.Last);
        Assert.Equal(before, File.ReadAllText(Path.Combine(disk.Root, GameTags.PeresistDataFile)));
        Assert.False(File.Exists(Path.Combine(disk.Root, GameTags.PeresistDataFile + ".tmp")), "a half-written temp file was left");
    }

    [SkippableFact]
    public void TheLogOnAFullDiskGivesUpItsFileAndNeverThrows()
    {
        using var disk = SmallDisk.TryMount(128, out string why);
        Skip.If(disk == null, why);
        string path = Path.Combine(disk.Root, "test.log");
        var err = new StringWriter();
        var oldErr = Console.Error;
        bool console = Log.ToConsole;
        Console.SetError(err);
        // Echoed log lines are kept off the console so that the captured error stream can be held
        // to a single complaint.
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(path);
            disk.Fill();
            // The messages come to about 169,000 characters (30 fixed ones plus one to four
            // digits, 5000 times), so that they cannot all wait in a small buffer and the failing
            // write is really met.
            for (int i = 0; i < 5000; i++) Log.Info("a line that has nowhere to go " + i);
        }
        finally
        {
            // The log is closed while err is still in place, so a complaint made on closing is
            // counted too.
            Log.CloseFile();
            Console.SetError(oldErr);
            Log.ToConsole = console;
        }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot be written", lines[0]);
    }

    [SkippableFact]
    public void TheGameOnAFullDiskPlaysOnToItsLastFrame()
    {
        using var disk = SmallDisk.TryMount(512, out string why);
        Skip.If(disk == null, why);
        string data = Path.Combine(disk.Root, "data");
        // The folder is made before the disk is filled, because creating it afterwards could fail
        // and the game would then meet a different problem.
        Directory.CreateDirectory(data);
        disk.Fill();
        var exit = GameProcess.Run("--headless", "--autoplay", "--seed", "3", "--frames", "3000", "--data-dir", data);
        Assert.True(exit.Code == 0, exit.ToString());
        Assert.Contains("Progress cannot be saved", exit.Err);
    }

    [SkippableFact]
    public void TheGameOnAReadOnlyDataFolderPlaysOnAndSaysWhyItCannotSave()
    {
        using var disk = SmallDisk.TryMount(512, out string why);
        Skip.If(disk == null, why);
        string data = Path.Combine(disk.Root, "data");
        Directory.CreateDirectory(data);
        Skip.IfNot(disk.MakeReadOnly(out string ro), "cannot remount read-only: " + ro);
        var exit = GameProcess.Run("--headless", "--autoplay", "--seed", "3", "--frames", "3000", "--data-dir", data);
        Assert.True(exit.Code == 0, exit.ToString());
        // Exactly one line of the error output may carry the message, however often the run tries
        // to save.
        Assert.Single(exit.Err.Split('\n'), l => l.Contains("Progress cannot be saved"));
        Assert.Contains("read-only", exit.Err);
    }
}
