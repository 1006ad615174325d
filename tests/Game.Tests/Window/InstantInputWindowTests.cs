using System.Diagnostics;
using System.Text.Json;
using NitroLane.Tests.Base;
using static NitroLane.Tests.Window.StartScreenWindowTests;

namespace NitroLane.Tests.Window;

/// <summary>
/// Clicks and key presses shorter than a frame, sent to the real window by xdotool (press and release at once):
/// each counts. Needs a display and xdotool.
/// </summary>
public class InstantInputWindowTests
{
    [SkippableFact]
    public void AnInstantClickAndAnInstantKey_BothCount()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");
        Skip.IfNot(XDo.Available, "xdotool is not installed (.ci/run installs it)");
        string dir = GameProcess.TempDir("instant-input");
        string data = Path.Combine(dir, "data"), shot = Path.Combine(dir, "end.png");
        using var game = XDo.StartGame(null, "--frames", "900", "--seed", "1", "--data-dir", data, "--screenshot", shot);
        try
        {
            string window = XDo.WaitForGameWindow();
            Assert.True(window.Length > 0, "the game's window did not appear");
            // The loading bar counts frames, so how long after the window the start screen comes depends on the
            // machine's load: wait for the game to say it is drawn, then for its buttons' entrance. The window is 540 x 960.
            Assert.True(XDo.WaitForLogLine(game, data, StartupClock.LinePrefix), "the start screen did not come up");
            Thread.Sleep(2500);
            XDo.Run("mousemove", "--window", window, "483", "55", "click", "1");   // the settings button
            Thread.Sleep(1500);
            XDo.Run("mousemove", "--window", window, "412", "240", "click", "1");  // its sound switch
            Thread.Sleep(1500);
            XDo.Run("keydown", "--window", window, "Escape", "keyup", "--window", window, "Escape"); // closes the settings window
            Assert.True(game.WaitForExit(60_000), "the game did not exit");
            Assert.Equal(0, game.ExitCode);

            // The two clicks switched the sound off in the settings store.
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.Equal(0, prefs.RootElement.GetProperty("int").GetProperty(GameTags.SoundEnableTag).GetInt32());
            // Esc closed the window again: the start button shows at the end, no settings panel over it.
            var (w, h, rgb) = ReadPng(File.ReadAllBytes(shot));
            int yellow = Count(rgb, w, h, 0.2, 0.8, 0.60, 0.68, (r, g, b) => r > 200 && g > 150 && b < 120);
            Assert.True(yellow > w * h / 200, $"the start screen is not back after Esc: {yellow} yellow pixels of the start button");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            GameProcess.Delete(dir);
        }
    }
}
