using NitroLane.Tests.Base;

namespace NitroLane.Tests.Sound;

/// <summary>A window without any sound device: the game says so in one line and the sound library says nothing.</summary>
public class NoDeviceConsoleTests
{
    [SkippableFact]
    public void WithoutASoundDevice_OneLineSaysSo_AndNothingReachesStandardError()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the sound systems probed here are Linux's");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display for the game's window");
        string dir = GameProcess.TempDir("no-sound");
        try
        {
            // A sound server that is not there; the sound library then tries every other system it knows.
            var env = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-server") };
            var run = GameProcess.Run(new[] { "--frames", "30", "--data-dir", Path.Combine(dir, "data") }, env: env);
            Assert.True(run.Code == 0, run.ToString());
            int said = run.Out.Split('\n').Count(l => l.Contains("no audio device; sound is off"));
            Skip.If(said == 0 && !run.Err.Contains("ALSA"), "this machine has a sound device the game could open");
            Assert.Equal(1, said);
            Assert.Equal("", run.Err.Trim());
            Assert.Single(File.ReadAllLines(Path.Combine(dir, "data", "nitrolane.log")), l => l.Contains("no audio device; sound is off"));
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }
}
