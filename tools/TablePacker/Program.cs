/*
 * Turns table sources into packed game data, compares the two, or unpacks a file back into text,
 * depending on the first argument. Pack and check share one method: it parses all sources through
 * TableSource, then either writes the bytes from TablePacking or compares them with what is on
 * disk. Faults in a source or a file surface as exceptions, which Main turns into one message on
 * stderr and exit code 1; a command it cannot match prints the usage and exits with 2. A separate
 * stress command hands over to SaveStress, which saves player data in a loop.
 */
using NitroLane.Engine;

namespace NitroLane.Tools;

/// <summary>
/// dotnet run --project tools/TablePacker -- pack [SRC_DIR [OUT_DIR]]
/// dotnet run --project tools/TablePacker -- check [SRC_DIR [OUT_DIR]]
/// dotnet run --project tools/TablePacker -- unpack FILE.data [OUT.tsv]
/// </summary>
public static class Program
{
    public const string DefaultSourceDir = "data/tables";
    public const string DefaultOutputDir = "src/Game/Assets/StreamingAssets";

    public static int Main(string[] args)
    {
        try
        {
            string command = args.Length > 0 ? args[0] : "--help";
            switch (command)
            {
                case "pack": return Pack(Arg(args, 1, DefaultSourceDir), Arg(args, 2, DefaultOutputDir), write: true);
                case "check": return Pack(Arg(args, 1, DefaultSourceDir), Arg(args, 2, DefaultOutputDir), write: false);
                // The guard sends a wrong argument count to the default case, so a bare "unpack"
                // prints the usage and exits with 2.
                case "unpack" when args.Length is 2 or 3: return Unpack(args[1], args.Length == 3 ? args[2] : null);
                case "--save-stress" when args.Length == 3: return SaveStress.Run(args[1], int.Parse(args[2]));
                default:
                    Console.WriteLine("usage: TablePacker pack [SRC_DIR [OUT_DIR]]    pack every SRC_DIR/*.tsv into OUT_DIR/<Name>.data");
                    Console.WriteLine("       TablePacker check [SRC_DIR [OUT_DIR]]   exit 1 when a packed file differs from its source");
                    Console.WriteLine("       TablePacker unpack FILE.data [OUT.tsv]  turn a packed table back into its source (stdout without OUT)");
                    Console.WriteLine($"defaults, relative to the repository root: SRC_DIR {DefaultSourceDir}, OUT_DIR {DefaultOutputDir}");
                    return command is "--help" or "-h" ? 0 : 2;
            }
        }
        catch (Exception e) when (e is TableSourceException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// A given path resolves against the working folder, but a fallback resolves against the
    /// repository root, so the defaults work from any subfolder of the repository.
    /// </summary>
    static string Arg(string[] args, int i, string fallback) =>
        args.Length > i ? Path.GetFullPath(args[i]) : Path.Combine(RepositoryRoot(), fallback);

    /// <summary>The nearest folder upwards holding NitroLane.slnx, else the working folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "NitroLane.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    static int Pack(string sourceDir, string outputDir, bool write)
    {
        // Ordinal order keeps the processing and message order independent of the file system and
        // the culture.
        var sources = Directory.GetFiles(sourceDir, "*" + TableSource.Extension).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (sources.Length == 0) throw new IOException($"no {TableSource.Extension} sources in {sourceDir}");
        int stale = 0;
        // Every source is read and checked before anything is written: one bad source leaves all packed files as they were.
        var parsed = sources.Select(source => (source, rows: TableSource.Parse(File.ReadAllText(source), Path.GetRelativePath(Directory.GetCurrentDirectory(), source)))).ToList();
        foreach (var (source, rows) in parsed)
        {
            string name = Path.GetFileNameWithoutExtension(source);
            string target = Path.Combine(outputDir, name + GameTags.DataTableExtension);
            // The check undoes compression and scrambling and compares plain streams, so a file
            // whose zlib bytes differ but whose cells are equal still passes. A missing target
            // counts as stale.
            if (write)
            {
                Directory.CreateDirectory(outputDir);
                File.WriteAllBytes(target, TablePacking.Pack(rows));
                // Parse rejects a source with fewer than three header lines, so the count of data
                // rows cannot go below zero: 3 lines give 0 rows, 10 give 7.
                Console.WriteLine($"{name}: {rows.Length - 3} rows, {rows[0].Length} columns -> {target}");
            }
            else if (!File.Exists(target) ||
                     !TablePacking.Unscramble(File.ReadAllBytes(target)).AsSpan().SequenceEqual(TablePacking.PlainStream(rows)))
            {
                Console.Error.WriteLine($"{target} does not match {source}: run pack");
                // Counting instead of returning here lets one run report each stale table.
                stale++;
            }
        }
        return stale == 0 ? 0 : 1;
    }

    static int Unpack(string file, string output)
    {
        string text = TableSource.Format(TablePacking.Unpack(File.ReadAllBytes(file), file), file);
        if (output == null) Console.Write(text);
        else File.WriteAllText(output, text);
        return 0;
    }
}

/// <summary>Child process of the save stress test: saves over and over until killed or done.</summary>
static class SaveStress
{
    static bool s_Ready;

    public static int Run(string folder, int count)
    {
        // The folder is set before UserPeresistData.Instance is first touched here, so keep this
        // order.
        Application.persistentDataPath = folder;
        Log.ToConsole = false;
        var save = UserPeresistData.Instance;
        var record = save.GetUserResource();
        // Counting resumes after the stored CoinCount: with 40 stored and a count of 100, the loop
        // saves 41 to 100.
        for (int i = record.CoinCount + 1; i <= count; i++)
        {
            record.CoinCount = i;
            record.BestRecord = i * 7;
            // Vary the length so that a write cut short would leave a visibly broken document.
            var props = Enumerable.Range(1, i % 17).Select(n => new PropEntity { Id = n, PropName = "道具" + n, PropCount = i }).ToList();
            // The list length cycles with i: 16 gives sixteen entries, 17 gives none and 18 gives
            // one.
            record.OwnProp = save.ConvertToJson(props);
            save.SaveToJson();
            if (i == record.CoinCount && !s_Ready)
            {
                // The first save is slow (serializer start-up); the stress test starts its kill clock after it.
                s_Ready = true;
                Console.WriteLine("ready");
                Console.Out.Flush();
            }
        }
        // When the stored count has already reached the target the loop body never runs, so the
        // signal is printed here for a parent waiting on it.
        if (!s_Ready) Console.WriteLine("ready");
        return 0;
    }
}
