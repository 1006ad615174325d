/*
 * Exercises the static BaseOption helpers for text splitting, local files, hashing, folder
 * copying, login input and JSON, then the ReadOnlyDictionary wrapper. xUnit builds a new fixture
 * for each case, and its field initializer points the static Application.persistentDataPath at a
 * new temp folder, so file cases begin with nothing on disk. Helpers that take a bare name resolve
 * it under that static path, while helpers that take a path get one built from m_Folder; both
 * reach the same folder.
 */
using System.Text;
using NitroLane.Engine;

namespace NitroLane.Tests.Data;

public class BaseOptionFilesTests
{
    /// <summary>
    /// Must run before any call by bare name: it sets the global data path and returns the same
    /// folder, which lets tests inspect with File what BaseOption wrote.
    /// </summary>
    readonly string m_Folder = DataTestHelp.UseFreshPersistentFolder("files");

    /// <summary>
    /// The number of pieces is the number of separators plus one: "1,2," has two commas and gives
    /// three pieces, and empty text gives one empty piece, not an empty array.
    /// </summary>
    [Theory]
    [InlineData(',', "1,2,", new[] { "1", "2", "" })]
    [InlineData(',', "", new[] { "" })]
    [InlineData('|', "a", new[] { "a" })]
    [InlineData('-', "-0-", new[] { "", "0", "" })]
    [InlineData('_', " a _b", new[] { " a ", "b" })]
    public void SpliteStrKeepsEmptyPiecesAndTrimsNothing(char separator, string text, string[] expected) =>
        Assert.Equal(expected, BaseOption.SpliteStr(separator, text));

    [Fact]
    public void LocalFilePathUsesTwoSlashes() =>
        Assert.Equal(Application.persistentDataPath + "//PeresistData", BaseOption.GetLocalFilePath("PeresistData"));

    /// <summary>
    /// Assert.Throws demands exactly ArgumentException, so a derived type such as
    /// ArgumentNullException would fail these cases.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void LocalFileNamesCannotLeaveTheDataFolder(string name) =>
        Assert.Throws<ArgumentException>(() => BaseOption.GetLocalFilePath(name));

    [Fact]
    public void SaveReplacesALongerFileAndLoadReturnsTextWithLineBreak()
    {
        // The first text is far longer than the second, so a save that overwrote without
        // truncating would leave a tail of x's in the byte comparison.
        BaseOption.SaveJsonTxtToLocal("doc", new string('x', 500));
        BaseOption.SaveJsonTxtToLocal("doc", "{\"a\":\"金\"}");
        byte[] bytes = File.ReadAllBytes(Path.Combine(m_Folder, "doc"));
        Assert.Equal(Encoding.UTF8.GetBytes("{\"a\":\"金\"}\n"), bytes); // no byte-order mark
        Assert.Equal("{\"a\":\"金\"}\n", BaseOption.LoadJsonTxtFromLocal("doc"));
        Assert.False(File.Exists(Path.Combine(m_Folder, "doc.tmp")));
        // The backup holds the version before the last save, with the line break that save had
        // added.
        Assert.Equal(new string('x', 500) + "\n", File.ReadAllText(BaseOption.BackupPath("doc")));
    }

    /// <summary>
    /// A missing file is reported differently per helper: null from the load by name and from the
    /// hash, empty text from the read by path, and no exception from the delete.
    /// </summary>
    [Fact]
    public void MissingFilesGiveNoneOrEmpty()
    {
        Assert.Null(BaseOption.LoadJsonTxtFromLocal("absent"));
        Assert.Equal("", BaseOption.ReadLocalTxtContent(Path.Combine(m_Folder, "absent")));
        Assert.Null(BaseOption.GetFileMD5(Path.Combine(m_Folder, "absent")));
        BaseOption.DeleteFile(Path.Combine(m_Folder, "absent"));
    }

    /// <summary>
    /// Empty and null text both give null, not the digest of zero bytes.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    public void Md5IsUpperCaseHex(string text, string expected) => Assert.Equal(expected, BaseOption.Md5(text));

    [Fact]
    public void FileMd5MatchesTextMd5()
    {
        string path = Path.Combine(m_Folder, "m");
        // WriteAllText emits UTF-8 without a byte-order mark, so the file is exactly three bytes
        // and must hash like the text "abc".
        File.WriteAllText(path, "abc");
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", BaseOption.GetFileMD5(path));
        Assert.Null(BaseOption.GetFileMD5(""));
    }

    [Fact]
    public void CreateTextFileDoesNotTruncate()
    {
        string path = Path.Combine(m_Folder, "t.txt");
        BaseOption.CreateTextFile(path, "hello world");
        // Three characters written over eleven replace only the first three; the other eight, "lo
        // world", stay.
        BaseOption.CreateTextFile(path, "HEY");
        Assert.Equal("HEYlo world", File.ReadAllText(path));
    }

    [Fact]
    public void CreateTextFileLogsOnError()
    {
        Log.Capture(true);
        try
        {
            // The parent folder doesn't exist, so opening fails; the helper must log that and
            // return normally.
            BaseOption.CreateTextFile(Path.Combine(m_Folder, "no-such-dir", "t.txt"), "x");
            Assert.Contains("[error] 打开错误", Log.Captured);
        }
        finally { Log.Capture(false); }
    }

    [Fact]
    public void CopyDirectorySkipsMetaAndExistingFilesAndRecurses()
    {
        string src = Path.Combine(m_Folder, "src"), dst = Path.Combine(m_Folder, "dst");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "a.txt"), "new");
        // The upper-case extension shows that the meta filter ignores case.
        File.WriteAllText(Path.Combine(src, "b.META"), "meta");
        File.WriteAllText(Path.Combine(src, "sub", "c.txt"), "c");
        // Only dst itself exists beforehand; its "sub" folder has to be created by the copy.
        Directory.CreateDirectory(dst);
        File.WriteAllText(Path.Combine(dst, "a.txt"), "old");
        BaseOption.CopyDirectory(src, dst);
        Assert.Equal("old", File.ReadAllText(Path.Combine(dst, "a.txt")));
        Assert.False(File.Exists(Path.Combine(dst, "b.META")));
        Assert.Equal("c", File.ReadAllText(Path.Combine(dst, "sub", "c.txt")));
    }

    /// <summary>
    /// Both fields empty is a case of its own with its own message, and success fills the message
    /// too.
    /// </summary>
    [Theory]
    [InlineData("", "", false, "用户名与密码不可为空")]
    [InlineData(null, "p", false, "用户名不可为空")]
    [InlineData("u", "", false, "密码不可为空")]
    [InlineData("u", "p", true, "成功")]
    public void CheckAccountInputCases(string user, string pass, bool ok, string message)
    {
        Assert.Equal(ok, BaseOption.CheckAccountInput(user, pass, out string got));
        Assert.Equal(message, got);
    }

    /// <summary>
    /// Hours run from 01 to 12 with no AM or PM mark, so 13:05:09 reads 01:05:09 and midnight reads
    /// 12.
    /// </summary>
    [Fact]
    public void CurrentDateIs_12HourHhMmSs() =>
        Assert.Matches(@"^(0[1-9]|1[0-2]):[0-5]\d:[0-5]\d$", BaseOption.GetCurrentDate());

    [Fact]
    public void JsonHelpersRoundTripProps()
    {
        var props = new List<PropEntity> { new() { Id = 3, PropName = "氮气 \"x\"", PropCount = 2, IsNew = 1 } };
        string json = BaseOption.ObjToJson(props);
        Assert.StartsWith("[{\"Id\":3,\"PropName\":", json);
        var back = BaseOption.JsonToObj<List<PropEntity>>(json);
        Assert.Equal("氮气 \"x\"", back[0].PropName);
        Assert.Equal(2, back[0].PropCount);
    }

    [Fact]
    public void ReadOnlyDictionaryReadsThroughAndRefusesChanges()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);
        // Added after the view was built, so seeing it proves that the view wraps the dictionary
        // and holds no copy.
        inner["b"] = 2;
        Assert.Equal(2, view.Count);
        Assert.Equal(2, view["b"]);
        Assert.True(view.IsReadOnly);
        var mutators = new Action[]
        {
            () => view.Add("c", 3), () => view.Add(new KeyValuePair<string, int>("c", 3)), () => view.Remove("a"),
            () => view.Remove(new KeyValuePair<string, int>("a", 1)), () => view.Clear(), () => view["a"] = 5,
        };
        foreach (var m in mutators)
            Assert.Equal("This dictionary is read-only", Assert.Throws<NotSupportedException>(m).Message);
        Assert.Equal(1, inner["a"]);
        Assert.Equal(2, inner.Count);
    }
}
