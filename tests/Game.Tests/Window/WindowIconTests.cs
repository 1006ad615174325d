/*
 * Runs the built game as a child process and checks that the icon on its X window matches the
 * sprite SpriteTable draws in this process. The test skips without a display or xprop, starts the
 * game with a throwaway data folder, then polls xprop through Run until the property shows up. The
 * reply is parsed into width, height and pixels, and a few pixels are compared. The finally block
 * ends the game before deleting its folder, whatever the asserts did.
 */
using System.Diagnostics;
using NitroLane.Tools.ArtGen;

namespace NitroLane.Tests.Window;

/// <summary>The game's window carries the generated icon, as the window system reports it (_NET_WM_ICON).</summary>
public class WindowIconTests
{
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// Gives an empty string on a non-zero exit, so a failed query looks to the polling loop like
    /// an icon that is not there yet.
    /// </summary>
    static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? o : "";
    }

    [SkippableFact]
    public void GameWindow_HasTheGeneratedIcon()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");
        Skip.IfNot(OnPath("xprop"), "xprop (x11-utils) is not installed");
        string dir = Path.Combine(Path.GetTempPath(), "nl-icon-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--frames", "3000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both pipes are drained in the background, since a full one would block the game.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            string icon = "";
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            {
                icon = Run("xprop", "-name", "Nitro Lane", "-notype", "32c", "_NET_WM_ICON");
                // A window without the property gets a reply with no '=', so polling goes on until
                // a value is printed.
                if (icon.Contains('=')) break;
                Thread.Sleep(200);
            }
            Assert.True(icon.Contains('='), "no window named Nitro Lane with an icon appeared");
            var values = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(uint.Parse).ToArray();
            Assert.Equal(256u, values[0]);
            Assert.Equal(256u, values[1]);
            // ARGB per pixel, rows from the top: compare with the sprite the generator draws.
            byte[] rgba = SpriteTable.RenderRgba(SpriteTable.Find("Common/UI/Sprites/AppIcon"));
            foreach (var (x, y) in new[] { (128, 128), (128, 30), (60, 220), (200, 200), (2, 2) })
            {
                // Width and height come before the pixels: (128,30) is at 2 + 30 * 256 + 128 =
                // 7810, and its sprite bytes start at 7808 * 4 = 31232.
                uint argb = values[2 + y * 256 + x];
                int i = (y * 256 + x) * 4;
                Assert.True(Math.Abs((int)(argb >> 24) - rgba[i + 3]) <= 1 && Math.Abs((int)(argb >> 16 & 0xFF) - rgba[i]) <= 1 &&
                            Math.Abs((int)(argb >> 8 & 0xFF) - rgba[i + 1]) <= 1 && Math.Abs((int)(argb & 0xFF) - rgba[i + 2]) <= 1,
                    $"icon pixel ({x},{y}) is {argb:X8}, the sprite has {rgba[i + 3]:X2}{rgba[i]:X2}{rgba[i + 1]:X2}{rgba[i + 2]:X2}");
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
