using System.Diagnostics;
using NitroLane.Engine;

namespace NitroLane.Bench;

/// <summary>A fresh load of all eleven tables from disk (and the process's very first one), and one safe save write.</summary>
public sealed class TablesSuite : IBenchSuite
{
    public string Name => "tables";
    public bool NeedsWindow => false;

    public void Run(Action<string, double> report, BenchOptions options)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "nitrolane-bench-" + Guid.NewGuid().ToString("N")[..8]);
        string previous = null;
        try
        {
            // The first load pays for the runtime's start-up work (compiling the reader, the first
            // inflate); later fresh loads read, inflate and parse all eleven files again from disk.
            var clock = Stopwatch.StartNew();
            var data = new LocalDataMgr(Application.streamingAssetsPath);
            clock.Stop();
            GC.KeepAlive(data);
            double first = clock.Elapsed.TotalMilliseconds;
            var loads = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                clock.Restart();
                data = new LocalDataMgr(Application.streamingAssetsPath);
                clock.Stop();
                GC.KeepAlive(data);
                loads.Add(clock.Elapsed.TotalMilliseconds);
            }
            report("tables_load_ms", Stats.Median(loads));
            report("tables_first_load_ms", first);

            previous = Application.persistentDataPath;
            Application.persistentDataPath = folder;
            var save = new UserPeresistData();
            save.InitData();
            var samples = new List<double>();
            for (int i = 0; i < 200; i++)
            {
                save.GetUserResource().CoinCount = i;
                clock.Restart();
                save.SaveToJson();
                clock.Stop();
                if (i >= 10) samples.Add(clock.Elapsed.TotalMilliseconds * 1000);
            }
            report("save_write_us", Stats.Median(samples));
        }
        finally
        {
            if (previous != null) Application.persistentDataPath = previous;
            Log.ToConsole = console;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
