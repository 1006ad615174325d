using NitroLane.Tests.Base;
using static NitroLane.Tests.Window.StartScreenWindowTests;

namespace NitroLane.Tests.Window;

/// <summary>
/// The manual in the real window (a child process driven by a script through the real input path): a
/// screenshot per tab, each showing its own list. Needs a display.
/// </summary>
public class ManualWindowTests
{
    // Owns cars 1 and 2 (rank C), props of ranks C, B, A and S, and enough for the Parcel Van's exchange.
    const string Save = "{\"CoinCount\":1234,\"PerformanceCount\":100,\"CarIds\":\"1,2\",\"CurrentCar\":1,\"SpeedLevel\":1,\"AccelerateLevel\":1,\"CoinUpLevel\":1,"
        + "\"OwnProp\":\"[{\\\"Id\\\":9,\\\"PropName\\\":\\\"Carbon Spoiler\\\",\\\"PropSprite\\\":\\\"PropCarbonSpoiler\\\",\\\"PropVal\\\":400,\\\"PropRank\\\":\\\"A\\\",\\\"PropCount\\\":1,\\\"IsNew\\\":1},"
        + "{\\\"Id\\\":1,\\\"PropName\\\":\\\"Spark Plug\\\",\\\"PropSprite\\\":\\\"PropSparkPlug\\\",\\\"PropVal\\\":50,\\\"PropRank\\\":\\\"C\\\",\\\"PropCount\\\":3,\\\"IsNew\\\":0},"
        + "{\\\"Id\\\":2,\\\"PropName\\\":\\\"Oil Can\\\",\\\"PropSprite\\\":\\\"PropOilCan\\\",\\\"PropVal\\\":60,\\\"PropRank\\\":\\\"C\\\",\\\"PropCount\\\":3,\\\"IsNew\\\":0},"
        + "{\\\"Id\\\":12,\\\"PropName\\\":\\\"Trophy Wheel\\\",\\\"PropSprite\\\":\\\"PropTrophyWheel\\\",\\\"PropVal\\\":1200,\\\"PropRank\\\":\\\"S\\\",\\\"PropCount\\\":1,\\\"IsNew\\\":0}]\","
        + "\"CurrentMission\":3,\"BestRecord\":500}";

    static bool Green(int r, int g, int b) => g > 140 && g > r + 40 && g > b + 20;      // a rank C card
    static bool Purple(int r, int g, int b) => r > 120 && b > 190 && g < 120;          // a rank A card
    static bool ButtonYellow(int r, int g, int b) => r > 200 && g > 200 && b < 90;     // the enabled exchange button
    static bool TabYellow(int r, int g, int b) => r > 200 && g > 150 && b < 110;

    [SkippableFact]
    public void EachTabOfTheManualShowsItsOwnListInTheWindow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");
        string dir = GameProcess.TempDir("manual-window");
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, GameTags.PeresistDataFile), Save + "\n");
            string Shot(string n) => Path.Combine(dir, n + ".png");
            File.WriteAllLines(Path.Combine(dir, "manual.txt"), new[]
            {
                "tap GameStartCanvas/ManualBut",
                "expect ManualCanvas/ManualList active",
                "wait 0.5",
                "screenshot " + Shot("cars"),
                "tap ManualCanvas/NavBar/PropBut",
                "expect ManualCanvas/PropList active",
                "wait 0.5",
                "screenshot " + Shot("props"),
                "tap ManualCanvas/NavBar/ConvertBut",
                "expect ManualCanvas/ConvertList active",
                "wait 0.5",
                "screenshot " + Shot("exchange"),
            });
            var exit = GameProcess.Run("--frames", "3000", "--seed", "1", "--data-dir", data, "--script", Path.Combine(dir, "manual.txt"));
            Assert.True(exit.Code == 0, exit.ToString());

            // Tabs sit across 0.13..0.18 of the height, thirds of the width; the lists fill 0.22..0.80.
            var tabs = new[] { (0.03, 0.32), (0.36, 0.64), (0.68, 0.97) };
            var shots = new[] { "cars", "props", "exchange" };
            for (int i = 0; i < shots.Length; i++)
            {
                var (w, h, rgb) = ReadPng(File.ReadAllBytes(Shot(shots[i])));
                for (int t = 0; t < tabs.Length; t++)
                {
                    int yellow = Count(rgb, w, h, tabs[t].Item1, tabs[t].Item2, 0.13, 0.18, TabYellow);
                    Assert.True(t == i ? yellow > w * h / 200 : yellow < w * h / 2000, $"{shots[i]}: tab {t} has {yellow} yellow pixels");
                }
                int green = Count(rgb, w, h, 0.03, 0.97, 0.22, 0.80, Green);
                int purple = Count(rgb, w, h, 0.03, 0.97, 0.22, 0.80, Purple);
                int button = Count(rgb, w, h, 0.03, 0.97, 0.22, 0.80, ButtonYellow);
                string seen = $"{shots[i]}: green {green}, purple {purple}, exchange button {button}";
                switch (shots[i])
                {
                    case "cars": // two owned rank C cars on green cards (one of them yellow), the rest locked and dark
                        Assert.True(green > w * h / 60 && purple < w * h / 1000 && button < w * h / 200, seen);
                        break;
                    case "props": // two rank C props (green), one rank A (purple)
                        Assert.True(green > w * h / 80 && purple > w * h / 200 && button < w * h / 200, seen);
                        break;
                    case "exchange": // the Parcel Van's enabled yellow button
                        Assert.True(button > w * h / 60, seen);
                        break;
                }
            }
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }
}
