/*
 * Starts the game with a working directory and a data folder kept apart, presses F12 once and lets
 * the run end by its frame limit. The files left in the two folders are then the whole evidence.
 */
using System.Diagnostics;
using NitroLane.Tests.Base;

namespace NitroLane.Tests.Window;

/// <summary>F12 in the real window (an X key press by xdotool) saves one screenshot, into the data folder only.</summary>
public class ScreenshotKeyWindowTests
{
    [SkippableFact]
    public void F12_SavesOneScreenshotIntoTheDataFolder_AndNothingIntoTheWorkingDirectory()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");
        Skip.IfNot(XDo.Available, "xdotool is not installed (.ci/run installs it)");
        string dir = GameProcess.TempDir("f12");
        string data = Path.Combine(dir, "data"), cwd = Path.Combine(dir, "cwd");
        // The folder starts empty, so anything found in it at the end was written during the run.
        Directory.CreateDirectory(cwd);
        using var game = XDo.StartGame(cwd, "--frames", "600", "--data-dir", data);
        try
        {
            string window = XDo.WaitForGameWindow();
            Assert.True(window.Length > 0, "the game's window did not appear");
            // The key must arrive after start-up but before the 600 frames run out.
            Thread.Sleep(3000);
            XDo.Run("keydown", "--window", window, "F12", "keyup", "--window", window, "F12");
            Assert.True(game.WaitForExit(60_000), "the game did not exit");
            Assert.Equal(0, game.ExitCode);

            // Fails on no match as well as on two, so a repeated capture is caught too.
            Assert.Single(Directory.GetFiles(data, "screenshot*.png"));
            Assert.True(Directory.GetFileSystemEntries(cwd).Length == 0, "in the working directory: " + string.Join(", ", Directory.GetFileSystemEntries(cwd)));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            GameProcess.Delete(dir);
        }
    }
}
