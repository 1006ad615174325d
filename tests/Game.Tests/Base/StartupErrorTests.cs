/*
 * Damages one data table at a time and checks that start-up fails with status 1 and a single
 * readable line. The game runs inside the test process through Program.Run, so the test swaps
 * process-wide state first: the LocalDataMgr instance, the error output, the log's console switch
 * and the assets path. All of it is put back in the finally block, because other tests share it.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Base;

public class StartupErrorTests
{
    static string ShippedTables()
    {
        return Path.Combine(NitroLane.Testing.GameFolders.RepoAssets, "StreamingAssets");
    }

    [Theory]
    [InlineData("Car.data", "missing")]
    [InlineData("Road.data", "garbage")]
    [InlineData("Item.data", "empty")]
    [InlineData("Mission.data", "zlib bomb")]
    public void DamagedTable_EndsStartUpWithOnePlainMessageNamingTheFile(string file, string damage)
    {
        // The shipped tables are copied to a folder with a random name, so the damage never
        // touches the originals.
        string tables = Path.Combine(Path.GetTempPath(), "nl-tables-" + Guid.NewGuid().ToString("N")[..8]);
        string data = tables + "-data";
        Directory.CreateDirectory(tables);
        foreach (var f in Directory.GetFiles(ShippedTables(), "*.data")) File.Copy(f, Path.Combine(tables, Path.GetFileName(f)));
        string target = Path.Combine(tables, file);
        switch (damage)
        {
            case "missing": File.Delete(target); break;
            case "garbage": File.WriteAllBytes(target, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }); break;
            case "empty": File.WriteAllBytes(target, Array.Empty<byte>()); break;
            // 64 << 20 is 67,108,864 zero bytes, which compress to a small file that unpacks to 64
            // MiB.
            case "zlib bomb": File.WriteAllBytes(target, ZlibHelper.CompressBytes(new byte[64 << 20], 9)); break;
        }

        // The tables are a process-wide singleton; start this run without the one other tests made.
        var instance = typeof(Singleton<LocalDataMgr>).GetField("instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // Kept so that later tests get their loaded tables back; with null in its place, this run
        // cannot reuse them and has to meet the damaged file.
        object kept = instance.GetValue(null);
        instance.SetValue(null, null);
        var oldErr = Console.Error;
        var oldTables = Application.streamingAssetsPath;
        var err = new StringWriter();
        Console.SetError(err);
        bool toConsole = Log.ToConsole;
        // The console as a player sees it: the log's own echo of errors must not repeat the message.
        Log.ToConsole = true;
        try
        {
            Application.streamingAssetsPath = tables;
            int rc = Program.Run(new HostOptions { Headless = true, Frames = 1, DataDir = data });
            Assert.Equal(1, rc);
            string text = err.ToString().Trim();
            // Trim has removed the final line break, which would otherwise count as a second,
            // empty line.
            Assert.Single(text.Split('\n'));
            // Only the table's name is required, so "Car" is enough for Car.data.
            Assert.Contains(Path.GetFileNameWithoutExtension(file), text);
            Assert.DoesNotContain("   at ", text); // no stack trace
        }
        finally
        {
            instance.SetValue(null, kept);
            Console.SetError(oldErr);
            Log.ToConsole = toConsole;
            Application.streamingAssetsPath = oldTables;
            try { Directory.Delete(tables, true); Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
