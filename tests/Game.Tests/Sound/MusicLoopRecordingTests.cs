using System.Runtime.InteropServices;
using NitroLane.Engine;
using NitroLane.Engine.Window;
using NitroLane.Tests.Assets;
using Xunit.Abstractions;

namespace NitroLane.Tests.Sound;

/// <summary>
/// The game's driving loop played by the window backend into a PulseAudio null sink and recorded: the loop point
/// must not leave a gap, even when frames come late. Needs a display and PulseAudio with parec and sox.
/// </summary>
public class MusicLoopRecordingTests(ITestOutputHelper output)
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [SkippableFact]
    public void TheDrivingLoop_RecordedAcrossItsLoopPoints_HasNoGapOverOneMillisecond()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "PulseAudio recording runs on Linux");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (the window backend opens the sound device)");
        using var pulse = PulseSink.TryStart(out string why);
        Skip.If(pulse == null, why);

        string raw = Path.Combine(Path.GetTempPath(), $"nl-loop-{Guid.NewGuid():N}.raw");
        // The sound library reads the server from the process's own environment when it opens the device.
        string before = Environment.GetEnvironmentVariable("PULSE_SERVER");
        SetEnv("PULSE_SERVER", pulse.Server, 1);
        try
        {
            var w = new World(1);
            w.MakeCurrent();
            w.Resources.RootPath = RepoFiles.Resources;
            using var backend = new WindowBackend();
            Assert.True(backend.Open(w, new HostOptions(), out string error), error);
            Assert.Equal("raylib", w.Audio.Device.Name);

            var clip = w.Resources.Load<AudioClip>("Audio/CBCarMove");
            Assert.NotNull(clip);
            var src = new GameObject("Music").AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.loop = true;
            src.clip = clip;
            const double seconds = 11.0; // three loop points of the 3 s track
            using (var rec = pulse.Record(raw))
            {
                Thread.Sleep(300);
                src.Play();
                int frame = 0;
                while (rec.Clock.Elapsed.TotalSeconds < seconds)
                {
                    float dt = backend.NextFrameDelta();
                    backend.PollInput(w);
                    // Frames that come late, as when a scene loads: the loop must not wait for the game.
                    if (frame++ % 90 == 45) Thread.Sleep(250);
                    w.BeginFrame(dt);
                    backend.Render(w);
                    w.EndFrame();
                }
                src.Stop();
                w.BeginFrame(1f / 60f);
                w.EndFrame();
                Thread.Sleep(200);
            }

            var r = new Recording(raw);
            double start = r.FirstSound();
            Assert.False(double.IsNaN(start), "nothing was recorded from the sink");
            double end = r.LastSound() - 0.005; // where the stop cut it
            // The loop points lie a whole clip apart from the first sound (the sink runs at the clip's rate).
            var points = new List<double>();
            for (double p = start + clip.length; p < end - 0.05; p += clip.length) points.Add(p);
            var worst = points.Select(p => r.LongestQuiet(p - 0.025, p + 0.025)).OrderByDescending(g => g.Ms).FirstOrDefault();
            var anywhere = r.LongestQuiet(start + 0.01, end);
            var (peakDb, rmsDb, _) = r.Sox(start, end - start);
            output.WriteLine($"recorded {r.Seconds:0.00} s; music from {start:0.000} s; {points.Count} loop points of {clip.length:0.00} s; " +
                             $"longest quiet stretch at a loop point {worst.Ms:0.000} ms, anywhere {anywhere.Ms:0.000} ms at {anywhere.At:0.000} s; " +
                             $"sox peak {peakDb:0.00} dBFS, RMS {rmsDb:0.00} dBFS");
            Assert.True(points.Count >= 2, $"only {points.Count} loop points were recorded");
            Assert.True(rmsDb > -30, $"the loop is hardly audible (RMS {rmsDb:0.0} dBFS)");
            Assert.True(worst.Ms <= 1.0, $"a gap of {worst.Ms:0.00} ms at the loop point near {worst.At:0.000} s");
        }
        finally
        {
            if (before == null) UnsetEnv("PULSE_SERVER");
            else SetEnv("PULSE_SERVER", before, 1);
            try { File.Delete(raw); } catch (IOException) { }
        }
    }
}
