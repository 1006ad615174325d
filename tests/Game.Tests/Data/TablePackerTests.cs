/*
 * Checks the committed packed tables against their text sources, and tries the source parser, the
 * byte layout and the packer command on small made-up tables. TableSource turns text into rows and
 * back, TablePacking turns rows into packed bytes and back, and Program.Main runs these steps on
 * files and folders and answers with an exit code. The committed files are read in place, so an
 * edited source passes only once it has been packed again.
 */
using NitroLane.Tools;

namespace NitroLane.Tests.Data;

public class TablePackerTests
{
    /// <summary>
    /// Keep this sorted: the folder listings are sorted and then compared with it item by item. A
    /// new table needs its name here, a source and a packed file.
    /// </summary>
    static readonly string[] TableNames =
        { "AccelerateUp", "Car", "Exchange", "GoldPlusUp", "Item", "Mission", "Project", "Prop", "Road", "SpeedUp", "Zone" };

    public static TheoryData<string> Tables => new(TableNames);

    [Fact]
    public void EveryTableHasASourceAndAPackedFile()
    {
        var sources = Directory.GetFiles(DataTestHelp.TableSourcesFolder, "*.tsv").Select(Path.GetFileNameWithoutExtension).Order();
        var packed = Directory.GetFiles(DataTestHelp.CommittedTablesFolder, "*.data").Select(Path.GetFileNameWithoutExtension).Order();
        Assert.Equal(TableNames, sources);
        Assert.Equal(TableNames, packed);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void CommittedFileMatchesItsSource(string name)
    {
        string source = File.ReadAllText(Path.Combine(DataTestHelp.TableSourcesFolder, name + ".tsv"));
        byte[] committed = File.ReadAllBytes(Path.Combine(DataTestHelp.CommittedTablesFolder, name + ".data"));
        var rows = TableSource.Parse(source, name);
        byte[] packed = TablePacking.Pack(rows);
        // The deflate bytes may differ between zlib builds; the content may not.
        if (!packed.AsSpan().SequenceEqual(committed))
            Assert.Equal(TablePacking.Unscramble(packed), TablePacking.Unscramble(committed));
        Assert.Equal(0xDA, committed[1]); // packed at level 9
        // The packed file does not carry the leading comment lines, so they are taken from the
        // source and put in front. The match is exact, so a source has to be laid out just as
        // Format writes it.
        Assert.Equal(source, TableSource.Preamble(source) + TableSource.Format(TablePacking.Unpack(committed, name), name));
    }

    /// <summary>
    /// The two numbers are the expected row and column, counted from 1 with the header lines
    /// included. A repeated Id is reported at its second use, row 5, and the message points back to
    /// row 4; a short row is reported at its first missing cell, column 2. "60-50" is refused
    /// although both ends are integers, as the first is the larger.
    /// </summary>
    public static TheoryData<string, string, int, int> BadSources => new()
    {
        { "Id\tN\nint\tint\nnote\tnote\n1\tx\n", "not a decimal integer", 4, 2 },
        { "Id\tN\nint\ttext\nnote\tnote\n1\ta\n1\tb\n", "Id 1 repeats row 4", 5, 1 },
        { "Id\tN\nint\ttext\nnote\tnote\n1\n", "1 cells where the header has 2", 4, 2 },
        { "Id\tN\nint\tnumber\nnote\tnote\n", "unknown type", 2, 2 },
        { "Id\tId\nint\tint\nn\tn\n", "the name repeats column 1", 1, 2 },
        { "Id\tR\nint\trange\nn\tn\n1\t60-50\n", "two integers joined by \"-\"", 4, 2 },
        { "Id\tP\nint\tpairs\nn\tn\n1\t1|2,3\n", "\"id|count\" entries", 4, 2 },
        { "Id\tP\nint\tgroups\nn\tn\n1\t1,2\n", "two comma-separated Id lists", 4, 2 },
        { "Id\tD\nint\tdrops\nn\tn\n1\t1|1.5|1\n", "threshold between 0 and 1", 4, 2 },
        { "Id\tF\nint\tfloat\nn\tn\n1\t1,5\n", "decimal number with a point", 4, 2 },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourceIsReportedWithFileRowAndColumn(string text, string fault, int row, int column)
    {
        var e = Assert.Throws<TableSourceException>(() => TableSource.Parse(text, "data/tables/T.tsv"));
        Assert.Equal(row, e.Row);
        Assert.Equal(column, e.Column);
        Assert.StartsWith($"data/tables/T.tsv, row {row}, column {column}", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Theory]
    [InlineData("", 5)]
    [InlineData("# made by a generator\n", 6)]
    [InlineData("# made by a generator\n# second line\n", 7)]
    public void LeadingCommentLinesAreSkippedAndCountedInRowNumbers(string preamble, int badRow)
    {
        // The bad cell is on the fifth line of the body, so its reported row is 5 plus the number
        // of comment lines in front.
        const string body = "Id\tN\nint\tint\nnote\tnote\n1\t2\n1\tx\n";
        var rows = TableSource.Parse(preamble + "Id\tN\nint\tint\nnote\tnote\n1\t2\n", "T.tsv");
        Assert.Equal(new[] { "Id", "N" }, rows[0]);
        Assert.Equal(4, rows.Length);
        Assert.Equal(preamble, TableSource.Preamble(preamble + body));
        var e = Assert.Throws<TableSourceException>(() => TableSource.Parse(preamble + body, "T.tsv"));
        Assert.Equal(badRow, e.Row);
        Assert.StartsWith($"T.tsv, row {badRow}, column 2 (N)", e.Message);
    }

    /// <summary>
    /// The first text has only two lines; the second has three but no Id column.
    /// </summary>
    [Theory]
    [InlineData("Id\nint\n")]
    [InlineData("Name\ntext\nnote\n")]
    public void SourcesNeedThreeHeaderLinesAndAn_IdColumn(string text) =>
        Assert.Throws<TableSourceException>(() => TableSource.Parse(text, "T.tsv"));

    [Fact]
    public void WindowsLineEndingsAndAByteOrderMarkAreAccepted()
    {
        // A byte order mark left in place would make the first name differ from "Id", and a
        // carriage return would stick to the last cell of each line.
        var rows = TableSource.Parse("\uFEFFId\tN\r\nint\ttext\r\nn\tn\r\n7\t金\r\n", "T.tsv");
        Assert.Equal("Id", rows[0][0]);
        Assert.Equal("金", rows[3][1]);
    }

    [Fact]
    public void PackedLayoutIsCountsThenCellsScrambledThenCompressed()
    {
        var grid = new[] { new[] { "Id" }, new[] { "int" }, new[] { "" }, new[] { "5" } };
        // Undoes the packing in reverse order: decompress first, then Xor, which is its own
        // inverse.
        byte[] plain = SecurityUtil.Xor(ZlibHelper.DeCompressBytes(TablePacking.Pack(grid)));
        // Two four-byte counts, low byte first, give 4 rows and 1 column. Each cell follows as a
        // two-byte length and its text: "Id" is 0200 4964, and the empty cell is 0000 with nothing
        // after it.
        Assert.Equal(DataTestHelp.Hex("04000000 01000000 0200 4964 0300 696E74 0000 0100 35"), plain);
    }

    [Fact]
    public void PackerCommandChecksAndReports()
    {
        string dir = DataTestHelp.NewTempFolder("packer");
        string src = Path.Combine(dir, "src"), outDir = Path.Combine(dir, "out");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "Zone.tsv"), "Id\tZonesSetting\nint\tflags\nn\tn\n1\t1,1\n");
        Assert.Equal(1, NitroLane.Tools.Program.Main(new[] { "check", src, outDir }));   // nothing packed yet
        Assert.Equal(0, NitroLane.Tools.Program.Main(new[] { "pack", src, outDir }));
        Assert.Equal(0, NitroLane.Tools.Program.Main(new[] { "check", src, outDir }));
        // Reads the packed file through the game's own model, so packer and loader have to agree
        // on the format.
        Assert.Equal("1,1", new ZoneModel(outDir).Get(1).ZonesSetting);
        string back = Path.Combine(dir, "back.tsv");
        Assert.Equal(0, NitroLane.Tools.Program.Main(new[] { "unpack", Path.Combine(outDir, "Zone.data"), back }));
        Assert.Equal(File.ReadAllText(Path.Combine(src, "Zone.tsv")), File.ReadAllText(back));
        // The x stands in the integer Id column, so this pack has to end with exit code 1.
        File.WriteAllText(Path.Combine(src, "Zone.tsv"), "Id\tZonesSetting\nint\tflags\nn\tn\nx\t1\n");
        Assert.Equal(1, NitroLane.Tools.Program.Main(new[] { "pack", src, outDir }));
    }

    [Fact]
    public void ABadSourceStopsThePackBeforeAnyFileIsWritten()
    {
        string dir = DataTestHelp.NewTempFolder("packer-all");
        string src = Path.Combine(dir, "src"), outDir = Path.Combine(dir, "out");
        Directory.CreateDirectory(src);
        // "Item" sorts before "Zone": with one file at a time the good table would be written before the bad one is seen.
        File.WriteAllText(Path.Combine(src, "Item.tsv"), "Id\tItemName\nint\ttext\nn\tn\n1\tCoin\n");
        File.WriteAllText(Path.Combine(src, "Zone.tsv"), "Id\tZonesSetting\nint\tflags\nn\tn\nx\t1\n");
        Assert.Equal(1, NitroLane.Tools.Program.Main(new[] { "pack", src, outDir }));
        // The output folder may exist after the failed run, but it has to be empty.
        Assert.False(Directory.Exists(outDir) && Directory.EnumerateFileSystemEntries(outDir).Any(), "a packed file was written");
    }
}
