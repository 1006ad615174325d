/*
 * Starts a child process that saves in a loop, kills it after a short random wait, and checks the
 * save and its backup before starting the next child on the same folder. The coin count serves as
 * the progress mark: it may not fall from one child to the next. The loop ends when a child exits
 * by itself or after 40 seconds.
 */
using System.Diagnostics;

namespace NitroLane.Tests.Data;

/// <summary>Kills a process that saves in a loop at random moments; every kill must leave a save that loads.</summary>
public class SaveStressTests
{
    /// <summary>
    /// Passed to the child as its target and compared with the final count, so both ends must use
    /// this one value.
    /// </summary>
    const int Saves = 1000;

    static ProcessStartInfo Child(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "TablePacker.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--save-stress");
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(Saves.ToString());
        return info;
    }

    [Fact]
    public void KilledWritesNeverCorruptTheSave()
    {
        string folder = DataTestHelp.NewTempFolder("stress");
        string save = Path.Combine(folder, "PeresistData");
        var rng = new Random(20240601);
        var clock = Stopwatch.StartNew();
        int kills = 0, last = 0;
        while (true)
        {
            using var child = Process.Start(Child(folder))!;
            // Kill at a random moment after the child has loaded the save and started writing.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // Waits 0 to 24 ms. The seed repeats the waits but not the point the child has
            // reached, so the kills still vary between runs.
            bool finished = child.WaitForExit(rng.Next(0, 25));
            if (!finished)
            {
                child.Kill();
                // Kill returns before the process is gone, and the files must not be read while it
                // could still write.
                child.WaitForExit();
                kills++;
            }
            else Assert.True(child.ExitCode == 0, child.StandardError.ReadToEnd());

            // An early kill can come before the first save exists.
            if (File.Exists(save))
            {
                string text = File.ReadAllText(save);
                Assert.True(UserPeresistData.TryParse(text, out var record, out string fault), $"after kill {kills}: {fault}: {text}");
                Assert.True(record.CoinCount >= last, $"progress went back from {last} to {record.CoinCount}");
                last = record.CoinCount;
                // From the second save on the previous one is kept, whatever moment the kill came at.
                if (record.CoinCount >= 2)
                {
                    Assert.True(File.Exists(save + ".bak"), $"after kill {kills}: no backup beside save {record.CoinCount}");
                    Assert.True(UserPeresistData.TryParse(File.ReadAllText(save + ".bak"), out var kept, out fault), $"after kill {kills}: backup: {fault}");
                    // A kill between refreshing the backup and replacing the save leaves both at
                    // the same count; otherwise the backup is one behind.
                    Assert.InRange(kept.CoinCount, record.CoinCount - 1, record.CoinCount);
                }
            }
            if (finished || clock.Elapsed > TimeSpan.FromSeconds(40)) break;
        }
        Console.WriteLine($"save stress: {kills} kills, {last} saves, {clock.Elapsed.TotalSeconds:0.0} s");
        // With fewer kills the run would say little about interrupted writes.
        Assert.True(kills >= 10, $"only {kills} kills");
        Assert.Empty(Directory.GetFiles(folder, "PeresistData.damaged-*"));
        // Leaving the loop in time means the last child finished, so every save must have been
        // made.
        if (clock.Elapsed <= TimeSpan.FromSeconds(40)) Assert.Equal(Saves, last);
    }
}
