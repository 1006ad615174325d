/*
 * Drives the settings window through GameFlow as a player would, and checks the label shown and
 * the value the world holds. A second GameFlow on the same data folder then stands for a restart
 * and must show the same. Held writes the world's value as name=value text, so one table can cover
 * settings of different types. Other tests cover the marked tab, the camera shake switch and
 * stored numbers outside the allowed values. Tests that change settings delete their data at the
 * end.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Scenes;

/// <summary>The settings window's desktop settings: stored in prefs.json, applied at once, kept across a restart.</summary>
public class DesktopSettingsTests
{
    const string Window = GameTags.UISettingWindow;
    const string General = "ScaleContent/GeneralPage/";

    /// <summary>
    /// Finds the label inside the open window, so the window must have been opened first.
    /// </summary>
    static string Label(string button) => GameFlow.InWindow(Window, General + button + "/Label").GetComponent<Text>().text;

    // button, presses → the label it shows, and what the world holds after a restart
    [Theory]
    [InlineData("ShakeBut", 1, "OFF", "shake=False")]
    [InlineData("ShakeBut", 2, "ON", "shake=True")]
    [InlineData("BlurBut", 1, "OFF", "blur=False")]
    [InlineData("FullScreenBut", 1, "ON", "full=True")]
    [InlineData("FpsBut", 1, "ON", "fps=True")]
    [InlineData("ScaleBut", 1, "50 %", "scale=0.5")]          // from 100 round to the smallest
    [InlineData("ScaleBut", 3, "70 %", "scale=0.7")]
    [InlineData("FrameCapBut", 1, "VSYNC", "cap=0")]           // from the default 60
    [InlineData("FrameCapBut", 2, "NONE", "cap=-1")]
    [InlineData("FrameCapBut", 3, "30", "cap=30")]
    [InlineData("MusicSlider", 0, "", "music=0.3")]
    [InlineData("EffectsSlider", 0, "", "effects=0.3")]
    public void ASetting_IsAppliedAtOnce_AndSurvivesARestart(string control, int presses, string shown, string held)
    {
        // Carries the data folder from the first game to the second, which is why the first block
        // does not delete it.
        string data;
        using (var f = new GameFlow())
        {
            data = f.DataDir;
            f.BootToStart();
            f.Press("GameStartCanvas/SettingBut");
            f.Step(70);
            var go = GameFlow.InWindow(Window, General + control);
            // Zero presses marks a slider row: the value is set directly and there is no label to
            // compare.
            if (presses == 0) go.GetComponent<Slider>().value = 0.3f;
            // Each press moves to the next choice and wraps at the end. The scale goes from 100 %
            // to 50 % with one press and on to 70 % with three; two presses on ShakeBut bring it
            // back to ON.
            for (int i = 0; i < presses; i++) f.Press(go);
            if (shown != "") Assert.Equal(shown, Label(control));
            // The row's text serves twice: Held uses the part before the equals sign to choose the
            // setting, and the whole text is the expected result.
            Assert.Equal(held, Held(f.W, held));
        }
        using (var f = new GameFlow(data))
        {
            // The game applies the stored settings as it boots.
            GameSettings.ApplyAll(f.W);
            // Checked before the settings window is opened, so the value must come from the stored
            // settings and not from the window's controls.
            Assert.Equal(held, Held(f.W, held));
            f.BootToStart();
            f.Press("GameStartCanvas/SettingBut");
            f.Step(70);
            // Slider rows have no label, so the slider itself is compared, to three decimals
            // because it holds a float.
            if (shown != "") Assert.Equal(shown, Label(control));
            else Assert.Equal(0.3f, GameFlow.InWindow(Window, General + control).GetComponent<Slider>().value, 3);
            f.DeleteData();
        }
    }

    // The page shown by each tab, from the general page the window opens on; only the shown page's tab is marked.
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "ControlsTab" }, 1)]
    [InlineData(new[] { "DataTab" }, 2)]
    [InlineData(new[] { "DataTab", "GeneralTab" }, 0)]
    public void TheShownPagesTab_IsTheOneMarked(string[] presses, int shown)
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/SettingBut");
        f.Step(70);
        // The tab is looked up anew for each press, and one frame runs afterwards before the next
        // press or the checks.
        foreach (var tab in presses) { f.Press(GameFlow.InWindow(Window, "ScaleContent/" + tab)); f.Step(); }
        string[] tabs = { "GeneralTab", "ControlsTab", "DataTab" };
        for (int i = 0; i < 3; i++)
        {
            var tab = GameFlow.InWindow(Window, "ScaleContent/" + tabs[i]);
            // Compares just the end of the sprite's name, so a prefix does not matter. A tab
            // without a sprite counts as unmarked.
            bool marked = tab.GetComponent<Image>().sprite?.name?.EndsWith("ButtonYellow") == true;
            // All three tabs are checked, so a tab that stays marked after its page is left fails
            // as surely as a shown one that is not marked.
            Assert.True(marked == (i == shown), $"{tabs[i]} marked {marked} with page {shown} shown");
            Assert.Equal(i == shown ? Color.black : Color.white, tab.GetComponentInChildren<Text>().color);
        }
    }

    /// <summary>What the world holds for the setting <paramref name="like"/> names, written the same way.</summary>
    static string Held(World w, string like) => like.Split('=')[0] switch
    {
        "shake" => "shake=" + GameSettings.CameraShake,
        "blur" => "blur=" + w.Display.MotionBlur,
        "full" => "full=" + w.Display.FullScreen,
        "fps" => "fps=" + w.Display.ShowFps,
        "scale" => "scale=" + w.Display.RenderScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "cap" => "cap=" + w.Display.FrameCap,
        "music" => "music=" + MathF.Round(w.Audio.MusicVolume, 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "effects=" + MathF.Round(w.Audio.EffectsVolume, 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Fact]
    public void CameraShakeOff_KeepsTheCameraStill()
    {
        using var f = new GameFlow();
        PlayerPrefs.SetInt(GameSettings.CameraShakeKey, 0);
        var shake = new GameObject("Cam").AddComponent<CameraShake>();
        // The same component is used for both calls, so the setting must be read at each Shake and
        // not once at creation. No frame runs in between; IsShaking has to follow from the call
        // itself.
        shake.Shake(1f, 1f);
        Assert.False(shake.IsShaking);
        PlayerPrefs.SetInt(GameSettings.CameraShakeKey, 1);
        shake.Shake(1f, 1f);
        Assert.True(shake.IsShaking);
        f.DeleteData();
    }

    // a stored value out of bounds → what the game uses
    [Theory]
    [InlineData(GameSettings.RenderScaleKey, 5, "scale=0.5")]
    [InlineData(GameSettings.RenderScaleKey, 400, "scale=1")]
    [InlineData(GameSettings.FrameCapKey, 77, "cap=60")]
    public void AnOddStoredValue_GivesTheNearestAllowedOne(string key, int stored, string held)
    {
        using var f = new GameFlow();
        // Writes past the window, which offers no such values, so ApplyAll has to correct them.
        // The scale is stored in percent: 5 is raised to 50 and gives 0.5, 400 is lowered to 100
        // and gives 1. A frame cap of 77 becomes 60.
        PlayerPrefs.SetInt(key, stored);
        GameSettings.ApplyAll(f.W);
        Assert.Equal(held, Held(f.W, held));
        f.DeleteData();
    }
}
