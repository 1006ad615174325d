/*
 * Places save, backup or junk files in a folder of its own, has UserPeresistData load them, then
 * checks the record in memory, the files left on disk and the player's notice. xUnit creates the
 * class anew for each case, so the folder is fresh each time, but the UserPeresistData instance is
 * shared by all of them. Each test therefore calls InitData before it reads or changes the record,
 * or it would see what an earlier test left behind.
 */
using System.Text;
using NitroLane.Engine;

namespace NitroLane.Tests.Data;

/// <summary>
/// The save never strands the player: documents that parse but cannot be played on take the damaged-save
/// path, a lost save comes back from its backup, and counts stay in range. Through the real files.
/// </summary>
public class SaveHardeningTests
{
    const string Good =
        "{\"CoinCount\":250,\"PerformanceCount\":130,\"CarIds\":\"1,2\",\"CurrentCar\":2,\"SpeedLevel\":3,\"AccelerateLevel\":2," +
        "\"CoinUpLevel\":1,\"OwnProp\":\"[{\\\"Id\\\":3,\\\"PropCount\\\":2,\\\"IsNew\\\":1}]\",\"CurrentMission\":4,\"BestRecord\":900}";

    readonly string m_Folder = DataTestHelp.UseFreshPersistentFolder("save-hard");
    static UserPeresistData Save => UserPeresistData.Instance;
    string SavePath => Path.Combine(m_Folder, GameTags.PeresistDataFile);
    string BackupPath => SavePath + ".bak";

    public SaveHardeningTests() => _ = LocalDataMgr.Instance; // the shipped tables, as in the game

    /// <summary>
    /// GetFiles promises no order, so callers may rely on the count and the contents but not on
    /// which copy comes first.
    /// </summary>
    string[] DamagedCopies() => Directory.GetFiles(m_Folder, GameTags.PeresistDataFile + ".damaged-*");

    [Theory]
    [InlineData("\"OwnProp\":\"[{\\\"Id\\\":3,\\\"PropCount\\\":2,\\\"IsNew\\\":1}]\"", "\"OwnProp\":\"garbage\"")]
    [InlineData("\"OwnProp\":\"[{\\\"Id\\\":3,\\\"PropCount\\\":2,\\\"IsNew\\\":1}]\"", "\"OwnProp\":\"[null]\"")]
    [InlineData("\"OwnProp\":\"[{\\\"Id\\\":3,\\\"PropCount\\\":2,\\\"IsNew\\\":1}]\"", "\"OwnProp\":\"{}\"")]
    [InlineData("\"PropCount\\\":2", "\"PropCount\\\":-2")]
    [InlineData("\"CarIds\":\"1,2\"", "\"CarIds\":\"\"")]
    [InlineData("\"CarIds\":\"1,2\"", "\"CarIds\":\",1\"")]
    [InlineData("\"CarIds\":\"1,2\"", "\"CarIds\":\"1,,2\"")]
    [InlineData("\"CarIds\":\"1,2\"", "\"CarIds\":\"1,x\"")]
    [InlineData("\"CarIds\":\"1,2\"", "\"CarIds\":null")]
    [InlineData("\"CoinCount\":250", "\"CoinCount\":-1")]
    [InlineData("\"PerformanceCount\":130", "\"PerformanceCount\":-5")]
    [InlineData("\"CurrentCar\":2", "\"CurrentCar\":999")]
    [InlineData("\"CurrentCar\":2", "\"CurrentCar\":0")]
    [InlineData("\"SpeedLevel\":3", "\"SpeedLevel\":0")]
    [InlineData("\"AccelerateLevel\":2", "\"AccelerateLevel\":99999")]
    [InlineData("\"CurrentMission\":4", "\"CurrentMission\":0")]
    [InlineData("\"BestRecord\":900", "\"BestRecord\":-900")]
    public void ASaveThatParsesButCannotBePlayedOnTakesTheDamagedPath(string from, string to)
    {
        // Each row swaps one piece of Good's raw text, so its first string must match that text
        // exactly, escapes included.
        string damaged = Good.Replace(from, to);
        // Fails a row whose text is no longer found in Good; otherwise it would test an undamaged
        // save.
        Assert.NotEqual(Good, damaged);
        foreach (bool withBackup in new[] { true, false })
        {
            // The first pass leaves a save, a backup and a damaged copy behind. Without this the
            // second pass would find the backup and count two copies.
            foreach (var f in Directory.GetFiles(m_Folder)) File.Delete(f);
            File.WriteAllText(SavePath, damaged + "\n");
            if (withBackup) File.WriteAllText(BackupPath, Good + "\n");
            Save.InitData();
            var r = Save.GetUserResource();
            Assert.Single(DamagedCopies());
            // The player's damaged text must be kept unchanged, down to the final newline.
            Assert.Equal(damaged + "\n", File.ReadAllText(DamagedCopies()[0]));
            // With a backup the values of Good return; without one the player gets the new-game
            // record of 100 coins, car 1 and mission 1.
            if (withBackup) Assert.Equal((250, "1,2", 2, 4), (r.CoinCount, r.CarIds, r.CurrentCar, r.CurrentMission));
            else Assert.Equal((100, "1", 1, 1), (r.CoinCount, r.CarIds, r.CurrentCar, r.CurrentMission));
            // The repaired record must also have replaced the bad file, or the next start would
            // meet the same damage.
            Assert.True(UserPeresistData.TryParse(File.ReadAllText(SavePath), out _, out string fault), fault);
            Assert.StartsWith("The save file PeresistData is damaged", PlayerNotice.Current);
        }
    }

    [Fact]
    public void ASaveBeginningWithAByteOrderMarkLoads()
    {
        // The preamble is the three bytes EF BB BF, which some editors put before UTF-8 text and
        // which are not JSON.
        File.WriteAllBytes(SavePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Good + "\n")).ToArray());
        Save.InitData();
        Assert.Equal(250, Save.GetUserResource().CoinCount);
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void AMissingSaveWithAGoodBackupComesBackFromIt()
    {
        File.WriteAllText(BackupPath, Good + "\n");
        Save.InitData();
        var r = Save.GetUserResource();
        Assert.Equal((250, 900), (r.CoinCount, r.BestRecord));
        // The backup must be written back as the save during loading, not just held in memory.
        Assert.True(UserPeresistData.TryParse(File.ReadAllText(SavePath), out var onDisk, out _));
        Assert.Equal(250, onDisk.CoinCount);
        Assert.Equal("The save file PeresistData is missing; the previous save was loaded.", PlayerNotice.Current);
    }

    [Fact]
    public void EveryWriteKeepsThePreviousSaveAsTheBackup()
    {
        Save.InitData();
        var r = Save.GetUserResource();
        for (int coins = 1; coins <= 3; coins++)
        {
            r.CoinCount = coins;
            Save.SaveToJson();
            Assert.True(UserPeresistData.TryParse(File.ReadAllText(BackupPath), out var kept, out _));
            // The backup trails the save by one write: the first save leaves the new game's 100
            // coins there, the second leaves 1, the third 2.
            Assert.Equal(coins == 1 ? 100 : coins - 1, kept.CoinCount);
        }
        // Leftover temporary files would mean that a write did not finish its last step.
        Assert.False(File.Exists(BackupPath + ".tmp"));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    /// <summary>
    /// Plain int addition would turn 2147483642 + 10 into -2147483644, and a save with negative
    /// coins is refused at the next load. The sum stops at int.MaxValue above and at 0 below.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, 23, 123)]
    [InlineData(5, -10, 0)]
    public void CoinsNeverWrapAround(int have, int add, int expected)
    {
        Save.InitData();
        Save.GetUserResource().CoinCount = have;
        Save.AddCoin(add);
        Assert.Equal(expected, Save.GetUserResource().CoinCount);
    }

    [Fact]
    public void TheRecordIsNotReadAgainOnEveryCallOnceLoaded()
    {
        Save.InitData();
        var r = Save.GetUserResource();
        File.WriteAllText(SavePath, Good + "\n");
        r.CarIds = ""; // emptied in memory by some caller
        Save.GetUserResource();
        Save.GetUserResource();
        Assert.Equal(100, r.CoinCount); // the file's 250 was not loaded behind the player's back
    }

    [Fact]
    public void DamagedCopiesAreCapped()
    {
        // Goes four past the cap, each time with a different text, so the copies can be told
        // apart; the last one written ends in KeptDamagedCopies + 3.
        for (int i = 0; i < UserPeresistData.KeptDamagedCopies + 4; i++)
        {
            File.WriteAllText(SavePath, "not json " + i);
            Save.InitData();
        }
        Assert.Equal(UserPeresistData.KeptDamagedCopies, DamagedCopies().Length);
        // The newest are the ones kept.
        Assert.Contains(DamagedCopies(), f => File.ReadAllText(f) == "not json " + (UserPeresistData.KeptDamagedCopies + 3));
    }
}
