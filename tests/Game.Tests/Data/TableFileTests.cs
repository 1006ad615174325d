/*
 * Builds small table files in a temporary folder and loads them through the table models, the row
 * parser or the whole data holder, checking the values read and the errors raised. Write packs a
 * grid of cells into a named file, while the damaged cases write raw bytes instead. The byte
 * helpers follow the order of a packed file: plain stream, then Xor, then zlib, so the layer at
 * which bytes are changed decides which check has to notice. xUnit creates a new instance for each
 * test case, so m_Folder is set anew for each.
 */
namespace NitroLane.Tests.Data;

public class TableFileTests
{
    readonly string m_Folder = DataTestHelp.NewTempFolder("tables");

    string Write(string name, string[][] grid)
    {
        DataTestHelp.WriteTable(m_Folder, name, grid);
        return Path.Combine(m_Folder, name);
    }

    static readonly string[] ZoneColumns = { "Id", "ZonesSetting" };

    [Fact]
    public void HeaderRowsOnlyGiveAnEmptyModel()
    {
        Write("Zone.data", DataTestHelp.Table(ZoneColumns));
        Assert.Empty(new ZoneModel(m_Folder).GetList());
    }

    [Fact]
    public void FiveRowsTwoColumnsGiveTwoRecordsInFileOrder()
    {
        Write("Zone.data", DataTestHelp.Table(ZoneColumns, new[] { "4", "1,0,,1" }, new[] { "2", "1" }));
        var list = new ZoneModel(m_Folder).GetList();
        Assert.Equal(new[] { 4, 2 }, list.Select(z => z.Id));
        // The empty entry between two commas has to survive the split, so that the entries after
        // it keep their positions.
        Assert.Equal(new[] { "1", "0", "", "1" }, BaseOption.SpliteStr(',', list[0].ZonesSetting));
    }

    [Fact]
    public void DuplicateIdsAreKeptAnd_GetReturnsTheFirst()
    {
        Write("Zone.data", DataTestHelp.Table(ZoneColumns, new[] { "1", "first" }, new[] { "1", "second" }));
        var model = new ZoneModel(m_Folder);
        // Both rows stay in the list, so a lookup by Id has to settle which one wins: the earlier
        // does, and an unknown Id gives null, not an exception.
        Assert.Equal(2, model.GetList().Count);
        Assert.Equal("first", model.Get(1).ZonesSetting);
        Assert.Null(model.Get(9));
    }

    [Fact]
    public void ParserFieldLookupAndRowWalk()
    {
        string path = Write("t.data", DataTestHelp.Table(new[] { "Id", "Name", "Name" }, new[] { "1", "a", "b" }, new[] { "2", "c", "道具金币" }));
        using var p = new GameDataTableParser(path);
        // Row counts the three header rows as well as the two data rows.
        Assert.Equal(5, p.Row);
        Assert.Equal(3, p.Column);
        Assert.Equal(new[] { "Id", "Name", "Name" }, p.FieldName);
        Assert.Null(p.GameData[0][0]);
        // The parser already stands on the first data row, so the first read needs no Next.
        Assert.Equal("1", p.GetFieldValue("Id"));
        Assert.Equal("b", p.GetFieldValue("Name"));   // the later equal name shadows the earlier
        Assert.Null(p.GetFieldValue("Missing"));
        p.Next();
        Assert.Equal("道具金币", p.GetFieldValue("Name"));
        p.Next();
        Assert.True(p.Eof);
        Assert.Null(p.GetFieldValue("Id"));
        p.Next();
        Assert.True(p.Eof);
    }

    [Fact]
    public void LongChineseCellsRoundTrip()
    {
        // Four characters of 3 UTF-8 bytes make 12 bytes, and 5461 * 12 = 65532, just under the
        // 65535 that a cell's two-byte length can hold. One more repeat would need 65544.
        string big = string.Concat(Enumerable.Repeat("金币氮气", 5461)); // 65532 bytes
        Write("Zone.data", DataTestHelp.Table(ZoneColumns, new[] { "1", big }));
        Assert.Equal(big, new ZoneModel(m_Folder).Get(1).ZonesSetting);
    }

    [Fact]
    public void IntegerCellsAcceptSurroundingWhiteSpace()
    {
        var columns = new[] { "Id", "PropName", "PropRank", "PropSprite", "PropCount", "PropVal" };
        Write("Prop.data", DataTestHelp.Table(columns, new[] { " 3", "n", "A", "s", "+1", " 12 " }));
        var prop = new PropModel(m_Folder).Get(3);
        Assert.Equal(12, prop.PropVal);
        Assert.Equal(1, prop.PropCount);
    }

    [Fact]
    public void FloatsUseADecimalPoint()
    {
        var columns = new[] { "Id", "Level", "MaxSpeed", "LvUpGold", "AddPerformance" };
        Write("SpeedUp.data", DataTestHelp.Table(columns, new[] { "1", "1", "139.41177", "300", "10" }));
        Assert.Equal(139.41177f, new SpeedUpModel(m_Folder).GetWithLevel(1).MaxSpeed);
    }

    /// <summary>
    /// Row numbers in the messages start at 1 and include the three header rows, so the first data
    /// row is row 4 and "x2" in the second is reported at row 5.
    /// </summary>
    public static TheoryData<string, string[][], string> BadCells => new()
    {
        { "letters in an int", DataTestHelp.Table(new[] { "Id", "ZonesSetting" }, new[] { "1", "1" }, new[] { "x2", "1" }), "row 5, column \"Id\": \"x2\" is not an integer" },
        { "empty int", DataTestHelp.Table(new[] { "Id", "ZonesSetting" }, new[] { "", "1" }), "row 4, column \"Id\": \"\" is not an integer" },
        { "missing column", DataTestHelp.Table(new[] { "Id", "Other" }, new[] { "1", "1" }), "row 4 has no column \"ZonesSetting\"" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void BadCellsEndTheLoadWithAPlainMessage(string name, string[][] grid, string expected)
    {
        Write("Zone.data", grid);
        var e = Assert.Throws<GameDataException>(() => new ZoneModel(m_Folder));
        Assert.Contains("Zone.data", e.Message);
        Assert.True(e.Message.Contains(expected), $"{name}: {e.Message}");
    }

    /// <summary>
    /// The last four bytes of a zlib stream are its checksum: cutting 4 leaves the compressed data
    /// whole and must still be refused. Counts(100000, 100000) asks for 10,000,000,000 cells, more
    /// than an int can hold, with none behind it. The three 7s go in before compression, so the
    /// zlib stream is valid and only a check on the plain bytes can find them.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> DamagedFiles => new()
    {
        { "not zlib", () => new byte[] { 1, 2, 3, 4, 5 }, "not a valid zlib stream" },
        { "cut short", () => CutShort(), "cut short" },
        { "fewer than three rows", () => ZlibHelper.CompressBytes(SecurityUtil.Xor(Counts(2, 2)), 9), "2 rows" },
        { "huge counts", () => ZlibHelper.CompressBytes(SecurityUtil.Xor(Counts(100000, 100000)), 9), "do not fit" },
        { "empty stream", () => ZlibHelper.CompressBytes(Array.Empty<byte>(), 9), "ends before" },
        { "zlib stream cut short", () => Good()[..^12], "not a valid zlib stream" },
        { "zlib stream without its checksum", () => Good()[..^4], "not a valid zlib stream" },
        { "bytes after the zlib stream", () => Good().Concat(new byte[] { 0, 1, 2 }).ToArray(), "not a valid zlib stream" },
        { "bytes after the last cell", () => ZlibHelper.CompressBytes(SecurityUtil.Xor(Plain().Concat(new byte[] { 7, 7, 7 }).ToArray()), 9), "3 bytes follow its last cell" },
        { "zlib bomb", () => ZlibHelper.CompressBytes(new byte[GameDataTableParser.MaxTableBytes + 1], 9), "larger than" },
    };

    static byte[] Plain() => NitroLane.Tools.TablePacking.PlainStream(DataTestHelp.Table(new[] { "Id", "ZonesSetting" }, new[] { "1", "1,1,1,1" }, new[] { "2", "0,1" }));

    static byte[] Good() => ZlibHelper.CompressBytes(SecurityUtil.Xor(Plain()), 9);

    /// <summary>
    /// Gives the two counts and no cells. For 2 rows the expected message is about the row count,
    /// not about the absent cells.
    /// </summary>
    static byte[] Counts(int rows, int columns)
    {
        using var s = new StreamTool();
        s.WriteInt(rows); s.WriteInt(columns);
        return s.ToArray();
    }

    static byte[] CutShort()
    {
        // The last cell is "1,1,1,1", 7 bytes long; dropping 3 leaves 4 bytes behind a length that
        // still says 7.
        byte[] plain = NitroLane.Tools.TablePacking.PlainStream(DataTestHelp.Table(new[] { "Id", "ZonesSetting" }, new[] { "1", "1,1,1,1" }));
        return ZlibHelper.CompressBytes(SecurityUtil.Xor(plain[..^3]), 9);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFilesAreReportedByName(string name, Func<byte[]> content, string expected)
    {
        File.WriteAllBytes(Path.Combine(m_Folder, "Zone.data"), content());
        var e = Assert.Throws<GameDataException>(() => new ZoneModel(m_Folder));
        Assert.StartsWith("The table file Zone.data is damaged", e.Message);
        Assert.True(e.Message.Contains(expected), $"{name}: {e.Message}");
    }

    [Fact]
    public void MissingFileLogsAndNamesTheFile()
    {
        // Capture is static state, so the finally block switches it off even when an assertion
        // throws.
        NitroLane.Engine.Log.Capture(true);
        try
        {
            var e = Assert.Throws<GameDataException>(() => new ZoneModel(m_Folder));
            Assert.StartsWith("The table file Zone.data is missing", e.Message);
            Assert.Contains("[error] error : " + m_Folder + "/Zone.data", NitroLane.Engine.Log.Captured);
        }
        finally { NitroLane.Engine.Log.Capture(false); }
    }

    [Fact]
    public void MissingTableStopsTheWholeDataHolder()
    {
        // Starting from the full set of shipped tables makes the removed one the only possible
        // cause of the error.
        foreach (string f in Directory.GetFiles(DataTestHelp.CommittedTablesFolder, "*.data"))
            File.Copy(f, Path.Combine(m_Folder, Path.GetFileName(f)));
        File.Delete(Path.Combine(m_Folder, "Mission.data"));
        var e = Assert.Throws<GameDataException>(() => new LocalDataMgr(m_Folder));
        Assert.Contains("Mission.data", e.Message);
    }

    [Fact]
    public void FileUrlsAreReadToo()
    {
        string path = Write("Zone.data", DataTestHelp.Table(ZoneColumns, new[] { "1", "1" }));
        // GetBuffer returns the packed bytes as they are on disk, without decompressing them.
        Assert.Equal(File.ReadAllBytes(path), LocalDataHelper.GetBuffer(new Uri(path).AbsoluteUri));
    }
}
