using System.Text.RegularExpressions;
using NitroLane.Tests.Base;
using static NitroLane.Tests.Window.StartScreenWindowTests;

namespace NitroLane.Tests.Window;

/// <summary>
/// A whole run in the real window, driven by a script through the real input path: Esc on the result window
/// leaves it open, and collecting still pays and returns to the start screen. Needs a display.
/// </summary>
public class ResultWindowEscTests
{
    const string Result = "UICompleteWindow";

    [SkippableFact]
    public void Esc_LeavesTheResultWindowOpen_AndCollectingPaysAndReturnsToTheStartScreen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");
        string dir = GameProcess.TempDir("result-esc");
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // Past the first-run tutorial, so the car goes at once; 100 coins to start with.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\": {\"FirstPlayGame\": 1}, \"float\": {}, \"string\": {}}\n");
            File.WriteAllText(Path.Combine(data, GameTags.PeresistDataFile),
                "{\"CoinCount\":100,\"PerformanceCount\":100,\"CarIds\":\"1\",\"CurrentCar\":1,\"SpeedLevel\":1,\"AccelerateLevel\":1,\"CoinUpLevel\":1,\"OwnProp\":\"[]\",\"CurrentMission\":1,\"BestRecord\":0}\n");
            string shot = Path.Combine(dir, "after-esc.png");
            File.WriteAllLines(Path.Combine(dir, "run.txt"), new[]
            {
                "tap GameStartCanvas/BottomButs/TapStartGameBut",
                "wait 3",
                // A finger held down the middle: the 30 s of the run (time pickups may add a few), the final boost.
                "hold",
                "wait 27",
                "expect GameRunCanvas/SpeedUpImg active",
                "release",
                "wait 9",
                $"expect {Result} active",
                "wait 1.5",
                "key Escape",
                "wait 0.5",
                "key Escape",
                "wait 1.5",
                $"expect {Result} active",
                "screenshot " + shot,
                $"tap {Result}/StatusText",
                "expect GameStartCanvas/BottomButs/TapStartGameBut active",
            });
            var exit = GameProcess.Run(new[] { "--frames", "12000", "--seed", "1", "--data-dir", data, "--script", Path.Combine(dir, "run.txt") }, timeoutMs: 240_000);
            Assert.True(exit.Code == 0, exit.ToString());

            // After both Escs and 2 s the window is still up: its panel (light) and the yellow title across the top.
            var (w, h, rgb) = ReadPng(File.ReadAllBytes(shot));
            int title = Count(rgb, w, h, 0.2, 0.8, 0.15, 0.22, (r, g, b) => r > 200 && g > 150 && b < 110);
            Assert.True(title > w * h / 400, $"no result window title on screen after Esc: {title} yellow pixels");

            string log = File.ReadAllText(Path.Combine(data, "nitrolane.log"));
            var paid = Regex.Matches(log, @"run: settled \(collected\), (\d+) coins");
            Assert.True(paid.Count == 1, $"{paid.Count} settlements in the log");
            int coins = int.Parse(paid[0].Groups[1].Value);
            Assert.True(coins > 0);
            string save = File.ReadAllText(Path.Combine(data, GameTags.PeresistDataFile));
            Assert.True(UserPeresistData.TryParse(save, out var record, out string fault), fault);
            // The payout on top of the 100 and of the coins picked up on the road, saved.
            var balance = Regex.Match(log, @"run: balance (\d+) saved");
            Assert.True(balance.Success, "no saved balance in the log");
            Assert.Equal(int.Parse(balance.Groups[1].Value), record.CoinCount);
            Assert.True(record.CoinCount >= 100 + coins, $"saved {record.CoinCount} coins, paid {coins} on top of 100");
            Assert.Equal(2, record.CurrentMission);
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }
}
