using System.Diagnostics;

namespace NitroLane.Tests.Sound;

/// <summary>
/// A private PulseAudio server with one null sink, started for a test and stopped with it: what is played to it
/// can be recorded from the sink's monitor and measured. <see cref="TryStart"/> says why when it cannot run.
/// </summary>
sealed class PulseSink : IDisposable
{
    public const int Rate = 44100;
    public const string SinkName = "nl_test";

    readonly string m_Dir;
    readonly Process m_Server;

    public string Socket => Path.Combine(m_Dir, "native");

    /// <summary>The value for PULSE_SERVER that reaches this server.</summary>
    public string Server => "unix:" + Socket;

    PulseSink(string dir, Process server)
    {
        m_Dir = dir;
        m_Server = server;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>A running server, or none and the reason (missing tools, a server that would not start).</summary>
    public static PulseSink TryStart(out string whyNot)
    {
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec", "sox" })
            if (!OnPath(tool))
            {
                whyNot = $"'{tool}' is not installed (packages pulseaudio, pulseaudio-utils, sox)";
                return null;
            }
        string dir = Path.Combine(Path.GetTempPath(), "nl-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--system=false", "--use-pid-file=no",
                     "-L", $"module-null-sink sink_name={SinkName} rate={Rate} channels=2",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(dir, "native")} auth-anonymous=1",
                     "--log-target=stderr",
                 })
            psi.ArgumentList.Add(a);
        // The server keeps its state in the home and runtime folders: give it its own.
        psi.Environment["HOME"] = dir;
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["XDG_CONFIG_HOME"] = dir;
        var server = Process.Start(psi)!;
        var log = server.StandardError.ReadToEndAsync();
        _ = server.StandardOutput.ReadToEndAsync();
        var sink = new PulseSink(dir, server);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (server.HasExited) break;
            if (File.Exists(sink.Socket) && Run("pactl", $"-s {sink.Server} list short sinks", 5000).Contains(SinkName))
            {
                whyNot = null;
                return sink;
            }
            Thread.Sleep(100);
        }
        sink.Dispose();
        string tail = log.IsCompleted ? log.Result : "";
        whyNot = "the PulseAudio server did not start: " + string.Join(" | ", tail.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3));
        return null;
    }

    /// <summary>Runs a tool to its end and returns its standard output (empty when it fails to start).</summary>
    public static string Run(string tool, string args, int timeoutMs = 60_000)
    {
        try
        {
            var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs)) { p.Kill(true); return ""; }
            return o.Result + e.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }

    /// <summary>Starts recording the sink as raw 16-bit stereo at <see cref="Rate"/>; dispose the recorder to stop.</summary>
    public Recorder Record(string rawFile) => new(this, rawFile);

    public sealed class Recorder : IDisposable
    {
        readonly Process m_Parec;
        public readonly Stopwatch Clock;
        public string File { get; }

        internal Recorder(PulseSink sink, string file)
        {
            File = file;
            var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-s", sink.Server, "-d", SinkName + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20", file })
                psi.ArgumentList.Add(a);
            m_Parec = Process.Start(psi)!;
            _ = m_Parec.StandardError.ReadToEndAsync();
            Clock = Stopwatch.StartNew();
        }

        /// <summary>Seconds of <see cref="Clock"/> at the recording's first frame, known once data flows.</summary>
        public double Offset { get; private set; } = double.NaN;

        /// <summary>Waits until the recording grows and ties its frames to <see cref="Clock"/>.</summary>
        public void WaitForData(int timeoutMs = 10_000)
        {
            var until = Clock.ElapsedMilliseconds + timeoutMs;
            long size = 0;
            while (Clock.ElapsedMilliseconds < until && (size = Size()) < 8 * 1024) Thread.Sleep(5);
            if (size == 0) throw new InvalidOperationException("parec recorded nothing from the sink");
            // Data arrives in small chunks: the earliest estimate of where frame 0 lay is the best.
            double best = double.MaxValue;
            for (int i = 0; i < 20; i++)
            {
                double at = Clock.Elapsed.TotalSeconds;
                best = Math.Min(best, at - Size() / (4.0 * Rate));
                Thread.Sleep(10);
            }
            Offset = best;
        }

        long Size()
        {
            try { return new FileInfo(File).Length; } catch (IOException) { return 0; }
        }

        /// <summary>Where a moment of <see cref="Clock"/> lies in the recording, in seconds.</summary>
        public double At(double clockSeconds) => clockSeconds - Offset;

        public void Dispose()
        {
            if (!m_Parec.HasExited) m_Parec.Kill();
            m_Parec.WaitForExit(5000);
            m_Parec.Dispose();
        }
    }

    public void Dispose()
    {
        try
        {
            if (!m_Server.HasExited) m_Server.Kill();
            m_Server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        m_Server.Dispose();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
