using System.Diagnostics;
using System.Globalization;
using NitroLane.Tests.Base;
using Xunit.Abstractions;

namespace NitroLane.Tests.Sound;

[CollectionDefinition("Sound soak", DisableParallelization = true)]
public sealed class SoundSoakCollection { }

/// <summary>
/// The real game in a window, autoplayed for ten minutes with its sound going to a PulseAudio null sink that is
/// recorded: its memory must settle after the first three minutes, the mix must never reach full scale, and the start
/// screen after a run must be as quiet as at first launch. NITROLANE_SOAK_SECONDS shortens it for a quick look.
/// </summary>
[Collection("Sound soak")]
[Trait("Category", "Soak")]
public class SoundSoakTests(ITestOutputHelper output)
{
    // The first three minutes hold the first run, the first fail, revive and ads: code and driver state made on
    // first use, the same with or without a sound device. From there on, memory must hold.
    const double SettleSeconds = 180;
    // Stretches of each start screen (from its arrival, s): before the autoplay's tap (a second in), and after the
    // tap's one-second sound until the run is requested.
    static readonly (double From, double Length)[] StartScreen = { (0.1, 0.8), (2.1, 0.9) };

    static double SoakSeconds =>
        double.TryParse(Environment.GetEnvironmentVariable("NITROLANE_SOAK_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 600;

    static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return -1;
    }

    [SkippableFact]
    public void TenMinutesOfAutoplay_WithSound_HoldMemory_NeverClip_AndLeaveTheStartScreenQuiet()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "PulseAudio recording and /proc run on Linux");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display for the game's window");
        using var pulse = PulseSink.TryStart(out string why);
        Skip.If(pulse == null, why);

        string dir = GameProcess.TempDir("sound-soak");
        string raw = Path.Combine(dir, "sink.raw");
        var lines = new List<(double At, string Text)>();
        var rss = new List<(double At, long Bytes)>();
        bool exitedEarly;
        string err;
        double offset;
        using (var rec = pulse.Record(raw))
        {
            rec.WaitForData();
            offset = rec.Offset;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--autoplay", "--seed", "1", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["PULSE_SERVER"] = pulse.Server;
            using var game = Process.Start(psi)!;
            double t0 = rec.Clock.Elapsed.TotalSeconds;
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add((rec.Clock.Elapsed.TotalSeconds, e.Data));
            };
            game.BeginOutputReadLine();
            var stderr = game.StandardError.ReadToEndAsync();
            while (rec.Clock.Elapsed.TotalSeconds - t0 < SoakSeconds && !game.HasExited)
            {
                long b = ResidentBytes(game.Id);
                if (b > 0) rss.Add((rec.Clock.Elapsed.TotalSeconds - t0, b));
                Thread.Sleep(5000);
            }
            exitedEarly = game.HasExited;
            if (!exitedEarly) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
            err = stderr.IsCompleted ? stderr.Result : "";
        }
        try
        {
            List<(double At, string Text)> log;
            lock (lines) log = lines.ToList();
            Assert.False(exitedEarly, $"the game stopped after {rss.LastOrDefault().At:0} s:\n{err}\n{string.Join("\n", log.TakeLast(20).Select(l => l.Text))}");
            Assert.DoesNotContain(log, l => l.Text.Contains("no audio device"));
            Assert.DoesNotContain(log, l => l.Text.StartsWith("[error]", StringComparison.Ordinal));

            // Every figure is measured and printed before any is judged.
            var faults = new List<string>();
            var r = new Recording(raw);
            var whole = r.Sox(0, r.Seconds);
            output.WriteLine($"soak {SoakSeconds:0} s, recorded {r.Seconds:0.0} s: sox peak {whole.PeakDb:0.00} dBFS (level {whole.PeakLevel:0.0000}), RMS {whole.RmsDb:0.00} dBFS");

            // Memory: after the warm-up it holds.
            if (SoakSeconds >= 2 * SettleSeconds)
            {
                long minute = rss.First(s => s.At >= 60).Bytes;
                long settled = rss.First(s => s.At >= SettleSeconds).Bytes;
                long peak = rss.Where(s => s.At >= SettleSeconds).Max(s => s.Bytes);
                long last = rss[^1].Bytes;
                output.WriteLine("resident memory (MB) every 30 s: " + string.Join(", ", rss.Where((_, i) => i % 6 == 0).Select(x => (x.Bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture))));
                output.WriteLine($"resident memory: {minute / 1048576.0:0.0} MB at 1 min, {settled / 1048576.0:0.0} MB at {SettleSeconds / 60:0} min, " +
                                 $"highest after {peak / 1048576.0:0.0} MB, {last / 1048576.0:0.0} MB at {rss[^1].At:0} s");
                if (peak - settled >= 10L * 1048576) faults.Add($"resident memory grew by {(peak - settled) / 1048576.0:0.0} MB after {SettleSeconds:0} s");
            }

            // The mix never reaches full scale (ten coins and a countdown at once included).
            if (whole.PeakLevel >= 0.999) faults.Add($"the mix reached full scale (peak level {whole.PeakLevel:0.0000})");

            // The start screen: at first launch, then after every run.
            var starts = log.Where(l => l.Text.StartsWith("[info] autoplay: start", StringComparison.Ordinal)).Select(l => l.At - offset).ToList();

            // What each start screen sounds like, 0.1 s at a time from half a second before it.
            foreach (var t in starts)
                output.WriteLine($"start screen at {t:0.00} s, RMS dBFS per 0.1 s from -0.5 s: " +
                                 string.Join(" ", Enumerable.Range(0, 45).Select(i => r.RmsDb(t - 0.5 + i * 0.1, 0.1).ToString("0", CultureInfo.InvariantCulture))));
            Assert.True(starts.Count >= 2, $"the autoplay came back to the start screen {starts.Count - 1} times");
            var rms = starts.Where(t => t + 3.0 < r.Seconds)
                .Select(t => StartScreen.Max(w => r.Sox(t + w.From, w.Length).RmsDb)).ToList();
            output.WriteLine("start screen RMS (dBFS), first launch then after each run: " + string.Join(", ", rms.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))));
            double first = rms[0];
            for (int i = 1; i < rms.Count; i++)
                if (rms[i] > Math.Max(first, -60) + 3) faults.Add($"the start screen after run {i} sounds at {rms[i]:0.0} dBFS, at first launch {first:0.0} dBFS");
            Assert.Empty(faults);
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }
}
