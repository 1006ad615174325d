using System.Diagnostics;

namespace NitroLane.Tests.Window;

/// <summary>
/// raylib carries on into its GL set-up when it cannot reach the X server and the process dies of a segfault;
/// the game must say so in one line and exit instead. Runs the real game in a child process with a display
/// that no server answers.
/// </summary>
public class UnreachableDisplayTests
{
    [SkippableFact]
    public async Task TheGame_WithADisplayNoServerAnswers_ExitsWithOnePlainLine()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display probe exists on Linux only");
        string dir = Path.Combine(Path.GetTempPath(), "nl-nodisplay-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--frames", "10", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = ":" + (900 + Random.Shared.Next(90));
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not exit within a minute");
            string err = await stderr;
            await stdout;
            Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {err}");
            Assert.Contains("NitroLane: cannot start: cannot connect to the display", err);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
