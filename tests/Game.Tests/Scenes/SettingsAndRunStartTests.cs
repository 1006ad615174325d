/*
 * Covers the settings window's sound and vibration switches, their survival over a restart, and
 * the tap that leads into a run. Switch presses are followed from the bus event through
 * PlayerPrefs and the audio managers to the sprite on screen. The restart test runs two GameFlow
 * instances one after the other on the same data folder. The run tests count frames at 60 per
 * second, because the scene request comes two seconds after the tap and the checks must fall on
 * the right side of it.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.Scenes;

/// <summary>The settings window's switches and what survives a restart; the tap that starts a run.</summary>
public class SettingsAndRunStartTests
{
    const string Window = GameTags.UISettingWindow;

    /// <summary>
    /// The tests compare sprites by reference, so this has to return the very object the window was
    /// given for the same path.
    /// </summary>
    static Sprite Sprite(string path) => ResourcesMgr.Instance.LoadSprite(path, true);

    [Fact]
    public void TheSwitchesToggleSoundAndVibrationAndReportEachPress()
    {
        using var f = new GameFlow();
        f.BootToStart();
        // A new player starts with both on, stored.
        Assert.Equal(1, PlayerPrefs.GetInt("SoundEnable"));
        Assert.Equal(1, PlayerPrefs.GetInt("ShockEnable"));
        // Listening starts after the boot, so the lists hold only what the presses below send.
        var audio = f.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseAudio);
        var shock = f.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseShock);

        f.Press("GameStartCanvas/SettingBut");
        f.Step(70);
        var sound = GameFlow.InWindow(Window, "ScaleContent/SoundBut").GetComponent<Image>();
        Assert.Same(Sprite(GameTags.SoundButEnableSprite), sound.sprite);
        Assert.Same(Sprite(GameTags.SoundIconEnableSprite), GameFlow.InWindow(Window, "ScaleContent/SoundIcon").GetComponent<Image>().sprite);

        f.Press(GameFlow.InWindow(Window, "ScaleContent/SoundBut"));
        // The payload is the new state, not a request to close: false when sound goes off, true
        // when it comes back on.
        Assert.Equal(new object[] { false }, audio);
        Assert.Equal(0, PlayerPrefs.GetInt("SoundEnable"));
        Assert.False(AudioEffectMgr.Instance.AudioEnable);
        Assert.False(AudioBackgroundMgr.Instance.Enabled);
        Assert.Same(Sprite(GameTags.SoundButUnEnableSprite), sound.sprite);
        Assert.Same(Sprite(GameTags.SoundIconDisableSprite), GameFlow.InWindow(Window, "ScaleContent/SoundIcon").GetComponent<Image>().sprite);

        f.Press(GameFlow.InWindow(Window, "ScaleContent/SoundBut"));
        // The list keeps growing over the test, so the second press is checked together with the
        // first.
        Assert.Equal(new object[] { false, true }, audio);
        Assert.Equal(1, PlayerPrefs.GetInt("SoundEnable"));
        Assert.True(AudioEffectMgr.Instance.AudioEnable);
        Assert.Same(Sprite(GameTags.SoundButEnableSprite), sound.sprite);

        f.Press(GameFlow.InWindow(Window, "ScaleContent/ShockBut"));
        Assert.Equal(new object[] { false }, shock);
        Assert.Equal(0, PlayerPrefs.GetInt("ShockEnable"));
        Assert.False(AudioEffectMgr.Instance.ShockEnable);
        Assert.Same(Sprite(GameTags.ShockIconDisableSprite), GameFlow.InWindow(Window, "ScaleContent/ShockIcon").GetComponent<Image>().sprite);
    }

    [Theory]
    [InlineData(true, false)]  // first run played: the choice stays
    [InlineData(false, true)]  // first run not played: both on again, rewritten
    public void SoundOffSurvivesARestartOnceTheFirstRunWasPlayed(bool firstRunPlayed, bool soundOnAfter)
    {
        // Kept outside both blocks so the second flow can open the first one's folder. The first
        // using block ends before that, shutting its world down as a real exit would.
        string data;
        using (var f = new GameFlow())
        {
            data = f.DataDir;
            f.BootToStart();
            f.Press("GameStartCanvas/SettingBut");
            f.Step(70);
            f.Press(GameFlow.InWindow(Window, "ScaleContent/SoundBut"));
            f.Press(GameFlow.InWindow(Window, "ScaleContent/ShockBut"));
            // Both switches are off in either case; this flag is the only difference between them.
            // It is written directly, standing for a first run without playing one.
            if (firstRunPlayed) PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
        }
        using (var f = new GameFlow(data))
        {
            f.BootToStart();
            Assert.Equal(soundOnAfter ? 1 : 0, PlayerPrefs.GetInt("SoundEnable"));
            Assert.Equal(soundOnAfter ? 1 : 0, PlayerPrefs.GetInt("ShockEnable"));
            Assert.Equal(soundOnAfter, AudioEffectMgr.Instance.AudioEnable);
            Assert.Equal(soundOnAfter, AudioBackgroundMgr.Instance.Enabled);
            Assert.Equal(soundOnAfter, AudioEffectMgr.Instance.ShockEnable);
            // The window reads the store on its first frame.
            f.Press("GameStartCanvas/SettingBut");
            // Two frames are enough because only the sprite is read; nothing is pressed, so the
            // opening need not finish.
            f.Step(2);
            var expect = soundOnAfter ? GameTags.SoundButEnableSprite : GameTags.SoundButUnEnableSprite;
            Assert.Same(Sprite(expect), GameFlow.InWindow(Window, "ScaleContent/SoundBut").GetComponent<Image>().sprite);
            f.DeleteData();
        }
    }

    [Fact]
    public void TapToStartFilmsFromBehindSavesAndAsksForTheRunTwoSecondsLater()
    {
        using var f = new GameFlow();
        f.BootToStart();
        var enter = f.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene);
        UserPeresistData.Instance.GetUserResource().CoinCount = 4321; // only the tap's save writes this
        string saveFile = Path.Combine(f.DataDir, GameTags.PeresistDataFile);

        f.Press("GameStartCanvas/BottomButs/TapStartGameBut");
        var brain = Camera.main.GetComponent<CameraBrain>();
        Assert.Equal("CM vcam2", brain.ActiveVirtualCamera.gameObject.name);
        Assert.Same(SceneDontDesObjCheck.Instance.PlayerCar.transform, brain.ActiveVirtualCamera.Follow);
        Assert.Contains("4321", File.ReadAllText(saveFile));
        Assert.Equal(0, GameObjPool.Instance.PoolCount);
        // Find skips inactive objects, so null means that the button was hidden by the tap.
        foreach (var hidden in new[] { "SettingBut", "BottomButs/CategoryBut", "BottomButs/ShopBut", "BottomButs/ManualBut", "BottomButs/TapStartGameBut" })
            Assert.Null(f.Find("GameStartCanvas/" + hidden));
        Assert.Empty(enter);

        // The request comes 2 s (120 frames) after the tap, within a frame of rounding, with the driving camera.
        f.Step(117);
        Assert.Empty(enter);
        // The tap lands on the release frame of Press, and 117 frames have passed since. StepUntil
        // checks before each step, so with a limit of 5 it accepts the request 118 to 121 frames
        // after the release, around the expected 120.
        f.StepUntil(() => enter.Count > 0, limit: 5, what: "the run request");
        Assert.Equal(SceneType.GameRun, enter[0]);
        Assert.Equal(SceneType.GameRun, SceneMgrMaster.Instance.NextScene);
        // The request has gone out, but the driving camera is only checked after one more frame.
        f.Step();
        Assert.Equal("CM vcam3", brain.ActiveVirtualCamera.gameObject.name);
        Assert.Equal(67f, brain.ActiveVirtualCamera.fieldOfView);
    }

    [Fact]
    public void AfterTheTapTheSignInAndTaskButtonsStillOpenTheirWindows()
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/BottomButs/TapStartGameBut");
        f.Press("GameStartCanvas/SignBut");
        Assert.True(GameFlow.Window(GameTags.UISignWindow).activeInHierarchy);
        // Within the 2 s before the run is asked for: close (a 1 s fade), then the other window.
        f.Step(5);
        f.Press(GameFlow.InWindow(GameTags.UISignWindow, "ScaleContent/CloseBut"));
        // 62 frames just outlast the 60-frame fade. Counted from the tap, opening, waiting,
        // closing and the last press come to 2 + 5 + 2 + 62 + 2 = 73 frames, well inside the 120
        // before the run is requested.
        f.Step(62);
        f.Press("GameStartCanvas/TaskBut");
        Assert.True(GameFlow.Window(GameTags.UITaskWindow).activeInHierarchy);
    }
}
