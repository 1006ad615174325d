using System.Diagnostics;

namespace NitroLane.Tests.Window;

/// <summary>
/// The garage in the real window (a child process driven by an input script), read off its screenshot: the car
/// on the stand, the car list and the three upgrade panels. Needs a display; without one it reports itself skipped.
/// </summary>
public class GarageWindowTests
{
    [SkippableFact]
    public async Task Garage_InTheWindow_ShowsTheStandsCar_TheList_AndThreePanels()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");

        string dir = Path.Combine(Path.GetTempPath(), "nl-garage-window-" + Guid.NewGuid().ToString("N")[..8]);
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string shot = Path.Combine(dir, "garage.png");
        try
        {
            // Coins for every first level, so the three panels show as affordable (yellow).
            var record = new UserResourceEntity
            {
                CoinCount = 5000, PerformanceCount = 100, CarIds = "1", CurrentCar = 1, SpeedLevel = 1, AccelerateLevel = 1, CoinUpLevel = 1,
                OwnProp = "[]", CurrentMission = 1, BestRecord = 0,
            };
            File.WriteAllText(Path.Combine(data, GameTags.PeresistDataFile), UserPeresistData.ToJson(record));
            string script = Path.Combine(dir, "garage.txt");
            File.WriteAllLines(script, new[] { "tap GameStartCanvas/CategoryBut", "expect GarageCanvas/CoinText text \"5000\"", "wait 2" });

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--frames", "3000", "--seed", "1", "--script", script, "--screenshot", shot, "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not exit within two minutes");
            string err = await stderr, output = await stdout;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var (w, h, rgb) = StartScreenWindowTests.ReadPng(File.ReadAllBytes(shot));
            int Count(double y0, double y1, Func<int, int, int, bool> match) => StartScreenWindowTests.Count(rgb, w, h, 0.04, 0.96, y0, y1, match);

            // The red first car, turning on the stand in the upper part of the screen.
            int red = Count(0.15, 0.48, (r, g, b) => r > 170 && g < 90 && b < 90);
            Assert.True(red > w * h / 150, $"no car on the stand: {red} red pixels");
            // The list: the unlocked first car's green rank card and the locked cards' navy.
            int green = Count(0.50, 0.70, (r, g, b) => g > 150 && r < 130 && b < 150);
            Assert.True(green > w * h / 300, $"no car list: {green} green pixels");
            // Three yellow panels, one below the other.
            foreach (var (y0, y1) in new[] { (0.71, 0.78), (0.81, 0.88), (0.90, 0.97) })
            {
                int yellow = Count(y0, y1, (r, g, b) => r > 200 && g > 150 && b < 110);
                Assert.True(yellow > w * h / 150, $"no upgrade panel between {y0} and {y1}: {yellow} yellow pixels");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
