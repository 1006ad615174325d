using NitroLane.Engine;
using NitroLane.Tools;

namespace NitroLane.Tests.Data;

/// <summary>Temp folders for the data tests, and table files built from small grids.</summary>
static class DataTestHelp
{
    public static string NewTempFolder(string tag)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nitrolane-tests", tag + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Points the persistent data folder at a fresh temp folder and returns it.</summary>
    public static string UseFreshPersistentFolder(string tag)
    {
        string dir = NewTempFolder(tag);
        Application.persistentDataPath = dir;
        return dir;
    }

    /// <summary>A table of the given column names: two filler header rows, then the data rows.</summary>
    public static string[][] Table(string[] names, params string[][] rows)
    {
        var filler = names.Select(_ => "x").ToArray();
        return new[] { names, filler, filler }.Concat(rows).ToArray();
    }

    public static void WriteTable(string folder, string fileName, string[][] grid) =>
        File.WriteAllBytes(Path.Combine(folder, fileName), TablePacking.Pack(grid));

    /// <summary>The repository root (the folder holding NitroLane.slnx) above the test binaries.</summary>
    public static string RepoRoot() => NitroLane.Testing.GameFolders.RepoRoot;

    public static string CommittedTablesFolder => Path.Combine(RepoRoot(), "src", "Game", "Assets", "StreamingAssets");
    public static string TableSourcesFolder => Path.Combine(RepoRoot(), "data", "tables");

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
