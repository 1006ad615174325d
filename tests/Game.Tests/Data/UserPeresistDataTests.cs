/*
 * Exercises the player's save: its defaults, coins, cars and props, and recovery from a damaged
 * file. InitData loads the document from the folder, or starts a new player, and changes are
 * written back to PeresistData while the previous save becomes PeresistData.bak. Save is one
 * shared instance, so tests that use it call InitData to replace what an earlier test left in
 * memory. Calling InitData again later in a test shows what really reached the disk.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Data;

public class UserPeresistDataTests
{
    /// <summary>
    /// Compared as exact text, so key order and spacing count. OwnProp is a string that itself
    /// holds JSON, which is why the empty list stands in quotes.
    /// </summary>
    const string NewPlayerDocument =
        "{\"CoinCount\":100,\"PerformanceCount\":100,\"CarIds\":\"1\",\"CurrentCar\":1,\"SpeedLevel\":1,\"AccelerateLevel\":1," +
        "\"CoinUpLevel\":1,\"OwnProp\":\"[]\",\"CurrentMission\":1,\"BestRecord\":0}";

    /// <summary>
    /// Set up before each test body, so the shared instance already works in a fresh folder when
    /// InitData is called.
    /// </summary>
    readonly string m_Folder = DataTestHelp.UseFreshPersistentFolder("save");
    static UserPeresistData Save => UserPeresistData.Instance;
    string SavePath => Path.Combine(m_Folder, "PeresistData");

    [Fact]
    public void NewPlayerGetsTheDefaultsAndTheExactDocument()
    {
        Save.InitData();
        var r = Save.GetUserResource();
        Assert.Equal((100, 100, "1", 1, 1, 1, 1, "[]", 1, 0),
            (r.CoinCount, r.PerformanceCount, r.CarIds, r.CurrentCar, r.SpeedLevel, r.AccelerateLevel, r.CoinUpLevel, r.OwnProp, r.CurrentMission, r.BestRecord));
        Assert.Equal(NewPlayerDocument + "\n", File.ReadAllText(SavePath));
    }

    [Fact]
    public void AFreshRecordLoadsOnFirstUse()
    {
        // Created before the file is written, so 4321 can only come from a load made at the first
        // GetUserResource, without InitData.
        var fresh = new UserPeresistData();
        File.WriteAllText(SavePath, NewPlayerDocument.Replace("\"CoinCount\":100", "\"CoinCount\":4321") + "\n");
        Assert.Equal(4321, fresh.GetUserResource().CoinCount);
    }

    [Fact]
    public void CostsCarsAndReloads()
    {
        Save.InitData();
        var r = Save.GetUserResource();
        // A cost of 101 is refused and leaves the 100 coins alone; a cost equal to the balance is
        // accepted and leaves 0.
        Assert.False(Save.CostCoin(101));
        Assert.Equal(100, r.CoinCount);
        Assert.True(Save.CostCoin(100));
        Assert.Equal(0, r.CoinCount);
        Save.AddCar(7);
        Assert.Equal("1,7", r.CarIds);
        r.CoinCount = 555;   // changed in memory only
        Save.InitData();
        // InitData refills the same object, so references already held stay current. The 555 is
        // dropped and 0 comes back, which shows that CostCoin had saved its change.
        Assert.Same(r, Save.GetUserResource());
        Assert.Equal(0, r.CoinCount);
        Assert.Equal("1,7", r.CarIds);
    }

    [Fact]
    public void PropsAreAddedNewestFirstOpenedAndConsumed()
    {
        Save.InitData();
        var drop5 = new PropEntity { Id = 5, PropName = "氮气\"瓶\"", PropCount = 3 };
        Save.AddOwnProp(drop5);
        Assert.Equal(1, drop5.IsNew);
        Save.AddOwnProp(new PropEntity { Id = 9, PropCount = 2 });
        Save.ChangeOwnProp(new PropEntity { Id = 5, PropCount = 3, IsNew = 0 });
        // Prop 5 is already owned, so its count grows from 3 to 4 while it keeps its place and its
        // cleared IsNew, even though the added entity has IsNew 1. Prop 9 was not owned when added
        // and went to the front.
        Save.AddOwnProp(new PropEntity { Id = 5, PropCount = 1, IsNew = 1 });
        var owned = Save.GetPropData();
        Assert.Equal(new[] { (9, 2, 1), (5, 4, 0) }, owned.Select(p => (p.Id, p.PropCount, p.IsNew)));

        Assert.True(Save.PropCountConsume(new List<PropEntity> { new() { Id = 9, PropCount = 2 } }));
        Save.InitData();
        owned = Save.GetPropData();
        Assert.Equal(new[] { (9, 0), (5, 4) }, owned.Select(p => (p.Id, p.PropCount)));
        Assert.Equal("氮气\"瓶\"", owned[1].PropName);
        Assert.Contains("\\\"", File.ReadAllText(SavePath)); // the inner JSON's quotes are escaped
    }

    // Owned: prop 5 three times, prop 9 twice. A refused exchange changes and writes nothing.
    [Theory]
    [InlineData("9:2", true, 3, 0)]          // exactly the owned count: taken, 0 stays listed
    [InlineData("9:1,5:3", true, 0, 1)]
    [InlineData("9:3", false, 3, 2)]         // one more than owned
    [InlineData("5:1,9:3", false, 3, 2)]     // one short prop refuses the others too
    [InlineData("7:1", false, 3, 2)]         // a prop not owned at all
    [InlineData("9:1,9:2", false, 3, 2)]     // the same prop twice adds up
    [InlineData("5:2,6:1,7:1,8:1,9:3", false, 3, 2)] // a fifth required prop counts like the others
    public void AnExchangeTakesExactlyTheRequiredCountsOrNothing(string need, bool taken, int left5, int left9)
    {
        Save.InitData();
        Save.AddOwnProp(new PropEntity { Id = 9, PropCount = 2 });
        Save.AddOwnProp(new PropEntity { Id = 5, PropCount = 3 });
        string before = File.ReadAllText(SavePath);
        // "9:1,9:2" becomes two separate entries for prop 9, so adding them up is left to
        // PropCountConsume.
        var required = need.Split(',').Select(e => e.Split(':')).Select(f => new PropEntity { Id = int.Parse(f[0]), PropCount = int.Parse(f[1]) }).ToList();

        Assert.Equal(taken, Save.PropCountConsume(required));
        if (!taken) Assert.Equal(before, File.ReadAllText(SavePath));
        // Reloads first, so the counts checked below are those on disk.
        Save.InitData();
        var owned = Save.GetPropData().ToDictionary(p => p.Id, p => p.PropCount);
        Assert.Equal((left5, left9), (owned[5], owned[9]));
        Assert.Equal(2, owned.Count);
    }

    /// <summary>
    /// The Replace calls rely on the exact text of NewPlayerDocument: one that finds nothing would
    /// leave a valid document, and the expected error would not appear. Both 1.5 and "lots" are
    /// valid JSON but not integers.
    /// </summary>
    public static TheoryData<string, string, string> DamagedDocuments => new()
    {
        { "not JSON", "{\"CoinCount\":10", "not valid JSON" },
        { "missing key", NewPlayerDocument.Replace(",\"BestRecord\":0", ""), "\"BestRecord\" is missing" },
        { "number that does not parse", NewPlayerDocument.Replace("\"SpeedLevel\":1", "\"SpeedLevel\":1.5"), "\"SpeedLevel\" is not an integer" },
        { "number as letters", NewPlayerDocument.Replace("\"CoinCount\":100", "\"CoinCount\":\"lots\""), "\"CoinCount\" is not an integer" },
        { "empty file", "", "not valid JSON" },
        { "not an object", "[1,2]", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void DamagedDocumentIsKeptAsideAndTheBackupLoads(string name, string content, string fault)
    {
        Save.InitData();
        Save.GetUserResource().CoinCount = 777;
        Save.SaveToJson();
        Save.GetUserResource().CoinCount = 888;
        Save.SaveToJson();                      // backup now holds 777
        // The file has held 100, 777 and 888 coins in turn, with the backup one save behind, so
        // this overwrites 888 and leaves 777 to recover.
        File.WriteAllText(SavePath, content);

        Log.Capture(true);
        try
        {
            Save.InitData();
            var errors = Log.Captured.Where(l => l.StartsWith("[error]")).ToList();
            Assert.True(errors.Count == 1, name);
            Assert.Contains(fault, errors[0]);
            Assert.Contains("previous save was loaded", errors[0]);
        }
        finally { Log.Capture(false); }
        Assert.Equal(777, Save.GetUserResource().CoinCount);
        string kept = Assert.Single(Directory.GetFiles(m_Folder, "PeresistData.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        // The recovered save must also be back in the main file, so that the next load finds a
        // good document.
        Assert.True(UserPeresistData.TryParse(File.ReadAllText(SavePath), out _, out _));
    }

    [Fact]
    public void DamagedDocumentWithoutAGoodBackupStartsANewPlayer()
    {
        Save.InitData();
        File.WriteAllText(SavePath, "garbage");
        File.WriteAllText(Path.Combine(m_Folder, "PeresistData.bak"), "also garbage");
        Log.Capture(true);
        try
        {
            Save.InitData();
            Assert.Single(Log.Captured, l => l.StartsWith("[error]") && l.Contains("a new save was started"));
        }
        finally { Log.Capture(false); }
        Assert.Equal(NewPlayerDocument + "\n", File.ReadAllText(SavePath));
        // Both files were bad, yet just one is kept under this name.
        Assert.Single(Directory.GetFiles(m_Folder, "PeresistData.damaged-*"));

        File.WriteAllText(SavePath, "again");   // a second damaged file gets a name of its own
        Save.InitData();
        Assert.Equal(2, Directory.GetFiles(m_Folder, "PeresistData.damaged-*").Length);
    }

    [Fact]
    public void ALeftOverTempFileDoesNotMatter()
    {
        Save.InitData();
        // A half-written temp file must neither be read as the save nor block the next one.
        File.WriteAllText(SavePath + ".tmp", "{\"Coin");
        Save.GetUserResource().CoinCount = 42;
        Save.SaveToJson();
        Save.InitData();
        Assert.Equal(42, Save.GetUserResource().CoinCount);
    }

    [Fact]
    public void StringsHoldingNumbersAreReadAsNumbers()
    {
        // A quoted number is accepted when its text is an integer, unlike "lots" in the damaged
        // cases.
        File.WriteAllText(SavePath, NewPlayerDocument.Replace("\"CoinCount\":100", "\"CoinCount\":\"250\""));
        Save.InitData();
        Assert.Equal(250, Save.GetUserResource().CoinCount);
    }
}
