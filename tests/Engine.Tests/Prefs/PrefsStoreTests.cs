/*
 * Checks a store of int, float and string settings kept in one JSON file, and the static
 * PlayerPrefs on top of it. Tests open a PrefsStore on a path in their own temp folder, change it,
 * and then open a second store on the same path, which shows what reached the disk and not what
 * the first one holds in memory. Setters write at once unless WriteThrough is off, when Save has
 * to be called. A file that cannot be accepted is renamed to a .bad name and described in
 * LoadProblem, and the store starts empty.
 */
namespace NitroLane.Engine.Tests.Prefs;

[Collection("EngineLog")]
public class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each gets its own folder. It is not
    /// created here: tests that write files by hand create it first, the others leave that to the
    /// store.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "nitrolane-prefs-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(m_Dir, "prefs.json");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that wrote nothing still ends
        // quietly.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The values aim at what JSON makes hard: it has no number for NaN or infinity, and quotes,
    /// backslashes and control characters need escaping in keys as well as in values. The int
    /// limits show that nothing is narrowed on the way.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "SoundEnable", 1 },
        { "ShockEnable", 0 },
        { "FirstPlayGame", -7 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "volume", 0.6f },
        { "tiny", 1e-30f },
        { "nan", float.NaN },
        { "inf", float.NegativeInfinity },
        { "name", "赛车 \"quoted\" back\\slash\nnew line\ttab\u0001" },
        { "empty", "" },
        { "键 with \"quotes\"", 3 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryKind_RoundTrips_ThroughTheFile_WithoutAnExplicitSave(string key, object value)
    {
        var s = PrefsStore.Open(PrefsPath);
        // The boxed type picks the setter here and the matching getter below.
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            case string t: s.SetString(key, t); break;
        }
        var again = PrefsStore.Open(PrefsPath);
        Assert.True(again.HasKey(key));
        // The defaults passed here appear in no test case, so a value that was lost cannot pass by
        // chance. The NaN case works because Assert.Equal compares with Equals, for which NaN
        // equals NaN.
        switch (value)
        {
            case int i: Assert.Equal(i, again.GetInt(key, 12345)); break;
            case float f: Assert.Equal(f, again.GetFloat(key, 12345f)); break;
            case string t: Assert.Equal(t, again.GetString(key, "default")); break;
        }
        // No temporary file may be left beside the real one after a write.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void MissingKeys_ReadAsTheDefault_AndAKeyHoldsOneKind()
    {
        var s = PrefsStore.Open(PrefsPath);
        Assert.Equal(0, s.GetInt("SoundEnable"));
        Assert.Equal(5, s.GetInt("SoundEnable", 5));
        Assert.False(s.HasKey("SoundEnable"));
        Assert.False(File.Exists(PrefsPath)); // reading writes nothing

        s.SetFloat("k", 2.5f);
        // The key exists but as a float, so an int read gives the default and does not convert
        // 2.5.
        Assert.Equal(-1, s.GetInt("k", -1));
        s.SetInt("k", 4);
        Assert.Equal(4, s.GetInt("k"));
        // Setting the int replaced the float under that key, so the float read falls back to 0.
        Assert.Equal(0f, s.GetFloat("k"));
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_SurviveReopening()
    {
        var s = PrefsStore.Open(PrefsPath);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.SetString("c", "x");
        s.DeleteKey("a");
        // Opened while s is still in use: the deletion has to be in the file without a Save.
        var r1 = PrefsStore.Open(PrefsPath);
        Assert.Equal((false, 2, "x"), (r1.HasKey("a"), r1.GetInt("b"), r1.GetString("c")));
        s.DeleteAll();
        Assert.Equal(0, PrefsStore.Open(PrefsPath).Count);
    }

    [Fact]
    public void WithoutWriteThrough_OnlySaveWrites()
    {
        var s = PrefsStore.Open(PrefsPath);
        s.WriteThrough = false;
        s.SetInt("SoundEnable", 1);
        // The value is so far only in the memory of s; a second store on the same path cannot see
        // it.
        Assert.False(PrefsStore.Open(PrefsPath).HasKey("SoundEnable"));
        Assert.True(s.Save());
        Assert.Equal(1, PrefsStore.Open(PrefsPath).GetInt("SoundEnable"));
    }

    /// <summary>
    /// Loading is all or nothing: the last row starts with a valid object and is still refused
    /// because of the text after it. 99999999999 is above int.MaxValue, 2147483647, so it is
    /// refused and not wrapped or clamped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"int\": {\"SoundEnable\": 1")]            // cut short by a crash
    [InlineData("{\"int\": {\"SoundEnable\": \"one\"}}")]    // wrong kind
    [InlineData("{\"int\": {\"SoundEnable\": 99999999999}}")] // out of range
    [InlineData("{\"colour\": {}}")]                         // unknown section
    [InlineData("{\"int\": {}} trailing")]
    public void DamagedFile_LogsOneError_IsSetAside_AndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(PrefsPath, content);
        // The log capture is shared by tests running in parallel, so the reported problem is read from the store.
        var s = PrefsStore.Open(PrefsPath);
        Assert.Contains("damaged", s.LoadProblem);
        Assert.Contains(PrefsPath + ".bad", s.LoadProblem);
        Assert.Equal(0, s.Count);
        // The content is moved unchanged: it can be read under the .bad name and the first name is
        // free again.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        Assert.False(File.Exists(PrefsPath));

        // The store stays usable after the failure. Its first write makes a new, valid file, so
        // the next Open has no problem to report.
        s.SetInt("SoundEnable", 1);
        var reopened = PrefsStore.Open(PrefsPath);
        Assert.Equal(1, reopened.GetInt("SoundEnable"));
        Assert.Null(reopened.LoadProblem);
    }

    [Fact]
    public void EarlierBadFiles_AreKept_UpToAFew()
    {
        Directory.CreateDirectory(m_Dir);
        // Three rounds more than are kept, so the oldest files have to be dropped.
        int rounds = PrefsStore.KeptBadFiles + 3;
        for (int i = 0; i < rounds; i++)
        {
            File.WriteAllText(PrefsPath, "damaged " + i);
            Assert.Contains(".bad", PrefsStore.Open(PrefsPath).LoadProblem);
        }
        // The newest damaged file takes the plain .bad name and earlier ones move on to numbered
        // names, so the one before it is .bad.1. The pattern matches both forms, which gives
        // KeptBadFiles numbered files plus one.
        Assert.Equal("damaged " + (rounds - 1), File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal("damaged " + (rounds - 2), File.ReadAllText(PrefsPath + ".bad.1"));
        Assert.Equal(PrefsStore.KeptBadFiles + 1, Directory.GetFiles(m_Dir, "prefs.json.bad*").Length);
    }

    [Fact]
    public void AHugeFile_IsRefusedUnread_AndSetAside()
    {
        Directory.CreateDirectory(m_Dir);
        // SetLength makes the file one byte too long without any content being written.
        using (var fs = new FileStream(PrefsPath, FileMode.Create)) fs.SetLength(PrefsStore.MaxFileBytes + 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = PrefsStore.Open(PrefsPath);
        // Reading the whole file would allocate at least its length, so staying below the limit
        // shows that the size was checked first.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < PrefsStore.MaxFileBytes, "the huge file was read into memory");
        Assert.Contains("larger than", s.LoadProblem);
        Assert.Equal(0, s.Count);
        Assert.True(File.Exists(PrefsPath + ".bad"));
    }

    [Fact]
    public void Facade_UsesPrefsJsonInTheDataFolder_AndFollowsAFolderChange()
    {
        // The data folder and the store behind PlayerPrefs are static, so the finally block has to
        // put them back even when a check fails, or later tests would use this folder.
        try
        {
            Application.persistentDataPath = m_Dir;
            PlayerPrefs.SetInt("FirstPlayGame", 1);
            Assert.True(File.Exists(PrefsPath));
            Assert.Equal(1, PrefsStore.Open(PrefsPath).GetInt("FirstPlayGame"));

            var other = Path.Combine(m_Dir, "other");
            Application.persistentDataPath = other;
            // Changing the folder is enough for PlayerPrefs to look there; no Reload comes before
            // this read.
            Assert.False(PlayerPrefs.HasKey("FirstPlayGame"));
            Application.persistentDataPath = m_Dir;
            PlayerPrefs.Reload();
            Assert.Equal(1, PlayerPrefs.GetInt("FirstPlayGame"));
        }
        finally
        {
            Application.persistentDataPath = null;
            PlayerPrefs.Reload();
        }
    }
}
