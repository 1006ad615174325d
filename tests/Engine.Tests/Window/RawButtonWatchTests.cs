using System.Diagnostics;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>The raw button watch counts the server's left presses on its own reader, and lets go of it at once when closed.</summary>
[Collection("Window")]
public class RawButtonWatchTests
{
    static bool Click(string button)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", ["click", button]) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [SkippableFact]
    public void LeftClicks_AreCounted_OtherButtonsAreNot_AndClosingIsPrompt()
    {
        Skip.IfNot(WindowBackend.DisplayAvailable && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display (CI runs this under xvfb-run)");
        var watch = new RawButtonWatch();
        try
        {
            Skip.IfNot(watch.Active, "the X server has no input extension");
            Skip.IfNot(Click("3"), "xdotool is not installed");
            Assert.True(Click("1") && Click("1"));
            int presses = 0;
            var wait = Stopwatch.StartNew();
            while (presses < 2 && wait.ElapsedMilliseconds < 3000)
            {
                presses += watch.TakeLeftPresses();
                Thread.Sleep(10);
            }
            // A little longer: a right click counted as a left one would show up now.
            Thread.Sleep(100);
            presses += watch.TakeLeftPresses();
            Assert.Equal(2, presses);
            Assert.Equal(0, watch.TakeLeftPresses());
        }
        finally
        {
            var closing = Stopwatch.StartNew();
            watch.Dispose();
            Assert.True(closing.ElapsedMilliseconds < 1000, $"closing took {closing.ElapsedMilliseconds} ms");
        }
    }
}
