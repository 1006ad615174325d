using System.Diagnostics;
using System.Globalization;
using NitroLane.Tests.Base;
using Xunit.Abstractions;

namespace NitroLane.Tests.Sound;

[CollectionDefinition("Sound soak", DisableParallelization = true)]
public sealed class SoundSoakCollection { }

/// <summary>
/// The real game in a window, autoplayed for ten minutes with its sound going to a PulseAudio null sink that is
/// recorded, beside a twin run with no sound device. The mix must never reach full scale and the start screen
/// after a run must be as quiet as at first launch; the resident memory of both runs is printed, and the run with
/// sound must grow by less than 10 MB after the first minute (NITROLANE_SOAK_MEMORY_BAR=0 only prints it, for a
/// machine loaded by other work, where the first-time screens come after that minute).
/// NITROLANE_SOAK_SECONDS shortens it for a quick look.
/// </summary>
[Collection("Sound soak")]
[Trait("Category", "Soak")]
public class SoundSoakTests(ITestOutputHelper output)
{
    const double SettleSeconds = 60;
    const long AllowedBytes = 10L * 1048576;
    // The autoplay taps "start" about a second after the start screen arrives; its sound lasts one second.
    const double TapSoundSeconds = 1.0;

    // On request only: on a loaded machine the game reaches its last new screen minutes later, and the growth
    // of that warm-up (8-11 MB there, 6-7 MB on a quiet one) then falls after the first minute.
    static bool JudgeMemory => Environment.GetEnvironmentVariable("NITROLANE_SOAK_MEMORY_BAR") != "0";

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

    /// <summary>One autoplayed game in a window: its output lines and resident memory, timed by a shared clock.</summary>
    sealed class Game : IDisposable
    {
        public readonly Process P;
        public readonly List<(double At, string Text)> Lines = new();
        public readonly List<(double At, long Bytes)> Rss = new();
        readonly Task<string> m_Err;
        double m_T0;

        /// <summary>When the game started, on the shared clock.</summary>
        public double T0 => m_T0;

        public Game(string dir, string pulseServer, Stopwatch clock)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--autoplay", "--seed", "1", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["PULSE_SERVER"] = pulseServer;
            P = Process.Start(psi)!;
            m_T0 = clock.Elapsed.TotalSeconds;
            P.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (Lines) Lines.Add((clock.Elapsed.TotalSeconds, e.Data));
            };
            P.BeginOutputReadLine();
            m_Err = P.StandardError.ReadToEndAsync();
        }

        public void Sample(double now)
        {
            long b = P.HasExited ? -1 : ResidentBytes(P.Id);
            if (b > 0) Rss.Add((now - m_T0, b));
        }

        public string Err => m_Err.IsCompleted ? m_Err.Result : "";

        public List<(double At, string Text)> Log()
        {
            lock (Lines) return Lines.ToList();
        }

        /// <summary>Growth after <paramref name="from"/> seconds of play (the highest later sample over the first one then), and the trace.</summary>
        public (long Growth, string Trace) Memory(double from = SettleSeconds)
        {
            long settled = Rss.First(s => s.At >= from).Bytes;
            long peak = Rss.Where(s => s.At >= from).Max(s => s.Bytes);
            string trace = string.Join(", ", Rss.Where((_, i) => i % 6 == 0).Select(x => (x.Bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)));
            return (peak - settled, trace);
        }

        public void Dispose()
        {
            if (!P.HasExited) P.Kill(entireProcessTree: true);
            P.WaitForExit(10_000);
            P.Dispose();
        }
    }

    /// <summary>
    /// When the autoplay comes back to the start screen having settled a won run, a failed run and a revive
    /// (NaN if it never does), on the shared clock.
    /// </summary>
    static double WarmedUp(List<(double At, string Text)> log)
    {
        foreach (var (at, text) in log)
        {
            if (!text.StartsWith("[info] autoplay: start (", StringComparison.Ordinal)) continue;
            int Count(string name)
            {
                int i = text.IndexOf(name + " ", StringComparison.Ordinal);
                if (i < 0) return 0;
                int j = i + name.Length + 1, k = j;
                while (k < text.Length && char.IsAsciiDigit(text[k])) k++;
                return int.TryParse(text.AsSpan(j, k - j), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
            }
            if (Count("results") >= 1 && Count("fails") >= 1 && Count("revives") >= 1) return at;
        }
        return double.NaN;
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
        bool exitedEarly;
        double offset;
        Game sound, silent;
        using (var rec = pulse.Record(raw))
        {
            rec.WaitForData();
            offset = rec.Offset;
            sound = new Game(Path.Combine(dir, "sound"), pulse.Server, rec.Clock);
            // The twin reaches no server, so it plays on the silent device.
            silent = new Game(Path.Combine(dir, "silent"), "unix:" + Path.Combine(dir, "no-server"), rec.Clock);
            double t0 = rec.Clock.Elapsed.TotalSeconds;
            while (rec.Clock.Elapsed.TotalSeconds - t0 < SoakSeconds && !sound.P.HasExited && !silent.P.HasExited)
            {
                double now = rec.Clock.Elapsed.TotalSeconds;
                sound.Sample(now);
                silent.Sample(now);
                Thread.Sleep(5000);
            }
            exitedEarly = sound.P.HasExited || silent.P.HasExited;
            sound.Dispose();
            silent.Dispose();
        }
        try
        {
            var log = sound.Log();
            Assert.False(exitedEarly, $"a game stopped early:\n{sound.Err}\n{silent.Err}\n{string.Join("\n", log.TakeLast(20).Select(l => l.Text))}");
            Assert.DoesNotContain(log, l => l.Text.Contains("no audio device"));
            Assert.Contains(silent.Log(), l => l.Text.Contains("no audio device"));
            Assert.DoesNotContain(log, l => l.Text.StartsWith("[error]", StringComparison.Ordinal));

            // Every figure is measured and printed before any is judged.
            var faults = new List<string>();
            var r = new Recording(raw);
            var whole = r.Sox(0, r.Seconds);
            output.WriteLine($"soak {SoakSeconds:0} s, recorded {r.Seconds:0.0} s: sox peak {whole.PeakDb:0.00} dBFS (level {whole.PeakLevel:0.0000}), RMS {whole.RmsDb:0.00} dBFS");

            // Memory: after the first minute, the game with sound holds its level.
            if (SoakSeconds >= 2 * SettleSeconds)
            {
                var (grew, trace) = sound.Memory();
                var (grewSilent, traceSilent) = silent.Memory();
                output.WriteLine($"resident memory with sound (MB, every 30 s): {trace}; growth after 1 min {grew / 1048576.0:0.0} MB");
                output.WriteLine($"resident memory, silent device (MB, every 30 s): {traceSilent}; growth after 1 min {grewSilent / 1048576.0:0.0} MB");
                if (JudgeMemory && grew >= AllowedBytes)
                    faults.Add($"with sound, resident memory grew {grew / 1048576.0:0.0} MB after the first minute (the silent twin {grewSilent / 1048576.0:0.0} MB)");

                // For the record, not judged: growth from the start screen after the first result, failed run and
                // revive (each loads what it uses once) to the end, to tell a warm-up from growth that goes on.
                double warm = WarmedUp(log) - sound.T0;
                if (double.IsNaN(warm) || warm >= sound.Rss[^1].At)
                    output.WriteLine("the autoplay did not meet every screen in this soak");
                else
                {
                    var (grewWarm, _) = sound.Memory(Math.Max(warm, SettleSeconds));
                    output.WriteLine($"every screen met at {warm:0} s; growth from then to {sound.Rss[^1].At:0} s {grewWarm / 1048576.0:0.0} MB");
                }
            }

            // The mix never reaches full scale (ten coins and a countdown at once included).
            if (whole.PeakLevel >= 0.999) faults.Add($"the mix reached full scale (peak level {whole.PeakLevel:0.0000})");

            // The start screen: at first launch, then after every run; before the autoplay's tap and after its sound.
            var starts = log.Where(l => l.Text.StartsWith("[info] autoplay: start", StringComparison.Ordinal)).Select(l => l.At - offset).ToList();
            foreach (var t in starts)
                output.WriteLine($"start screen at {t:0.00} s, RMS dBFS per 0.1 s from -0.5 s: " +
                                 string.Join(" ", Enumerable.Range(0, 45).Select(i => r.RmsDb(t - 0.5 + i * 0.1, 0.1).ToString("0", CultureInfo.InvariantCulture))));
            Assert.True(starts.Count >= 2, $"the autoplay came back to the start screen {starts.Count - 1} times");
            var rms = new List<double>();
            foreach (var t in starts.Where(t => t + 4 < r.Seconds))
            {
                double tap = r.FirstSound(t + 0.05);
                var windows = new List<(double, double)> { (tap + TapSoundSeconds + 0.15, 0.7) };
                if (tap - 0.05 - (t + 0.1) >= 0.2) windows.Add((t + 0.1, tap - 0.05 - (t + 0.1)));
                rms.Add(windows.Max(w => r.Sox(w.Item1, w.Item2).RmsDb));
            }
            output.WriteLine("start screen RMS (dBFS), first launch then after each run: " + string.Join(", ", rms.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))));
            for (int i = 1; i < rms.Count; i++)
                if (rms[i] > Math.Max(rms[0], -60) + 3) faults.Add($"the start screen after run {i} sounds at {rms[i]:0.0} dBFS, at first launch {rms[0]:0.0} dBFS");
            Assert.Empty(faults);
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }
}
