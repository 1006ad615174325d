using System.Diagnostics;
using NitroLane.Engine;

namespace NitroLane.Bench;

/// <summary>Cold load of all eleven tables, and the cost of one safe save write.</summary>
public sealed class TablesSuite : IBenchSuite
{
    public string Name => "tables";
    public bool NeedsWindow => false;

    public void Run(Action<string, double> report)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "nitrolane-bench-" + Guid.NewGuid().ToString("N")[..8]);
        string previous = null;
        try
        {
            // Once, fresh: the first load in the process is the one a player waits for.
            var clock = Stopwatch.StartNew();
            var data = new LocalDataMgr(Application.streamingAssetsPath);
            clock.Stop();
            GC.KeepAlive(data);
            report("tables_load_ms", clock.Elapsed.TotalMilliseconds);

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
