/*
 * Drives whole runs through RunKit with the sound setting on or off and samples the background
 * music source frame by frame. Heard reads what is audible at one moment, and HeardOver turns a
 * stretch of frames into a short list of changes, so a test can demand that a track never dropped
 * out or came back. WinTheRun carries a run to its result window for the two tests that need a
 * win. Simulated time passes only when the kit steps, so the order of presses, waits and checks in
 * each test decides what is being measured.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>What the music player lets the player hear through a run and back on the start screen.</summary>
public class RunMusicTests
{
    /// <summary>The track heard now: its clip name while it plays above silence, else none.</summary>
    static string Heard()
    {
        // A missing source, a stopped one and one faded to zero volume all come out as null, as
        // does a source without a clip, so callers need only one test for silence.
        var src = AudioBackgroundMgr.Instance.Source;
        return src != null && src.isPlaying && src.volume > 0f ? src.clip?.name : null;
    }

    /// <summary>Every track heard over some seconds, in order, each once per stretch.</summary>
    static List<string> HeardOver(RunKit k, float seconds)
    {
        // Silence is written as "-" and a repeat of the last entry is dropped: loop, loop, silent,
        // silent gives { loop, "-" }. A track that stops and returns is therefore listed twice.
        var heard = new List<string>();
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            // Steps before sampling, so what was heard before the call is not in the list.
            k.Step();
            string now = Heard() ?? "-";
            if (heard.Count == 0 || heard[^1] != now) heard.Add(now);
        }
        return heard;
    }

    /// <summary>
    /// Needs a fresh kit with sound on, since it asserts on tracks by name. It leaves the finger up
    /// and the result window due, and hands back what was heard from the finish onwards.
    /// </summary>
    static UIGameRunCompleteWindow WinTheRun(RunKit k, out List<string> afterFinish)
    {
        // Listening starts before the drive so that the finish event cannot be missed.
        var finished = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        k.Mgr.PlayerCtrl.CompleteTime = 7f;
        k.Held = true;
        k.Seconds(1f);
        Assert.Equal("CBCarMove", Heard());
        // The condition is tested before each step, so the wait ends right after the frame that
        // raised the finish and the next check sees the music of that moment.
        k.StepUntil(() => finished.Count > 0, 30 * 60, "the run won");
        Assert.Equal("BounceSpeedAudio", Heard());
        k.Held = false;
        // From the finish to the result window (7.3 s) and a little beyond.
        afterFinish = HeardOver(k, 7.5f);
        return RunKit.Window(GameTags.UICompleteWindow).GetComponent<UIGameRunCompleteWindow>();
    }

    [Fact]
    public void TheFinish_KeepsTheBoostLoopToTheResult_WhichEndsIt()
    {
        using var k = new RunKit(sound: true);
        var result = WinTheRun(k, out var afterFinish);
        Assert.True(result.gameObject.activeInHierarchy);
        // The last-seconds countdown's launch comes at the finish: it must not bring the driving loop back.
        Assert.Equal(new[] { "BounceSpeedAudio", "-" }, afterFinish);
    }

    [Fact]
    public void ARevive_BringsTheDrivingLoopBack_ForTheRestOfTheRun()
    {
        using var k = new RunKit(sound: true);
        // This list also collects the launch that starts the run, which is why the count is taken
        // again before the revive.
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        k.Held = true;
        k.Seconds(2f);
        Assert.Equal("CBCarMove", Heard());
        k.Bomb();
        k.Seconds(0.2f);
        Assert.Null(Heard());
        k.Seconds(2f);
        var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
        int before = launched.Count;
        // Press lifts the finger for one frame and then restores it, so the revived car is driven
        // again without setting Held anew.
        k.Press(fail.VideoBut);
        k.StepUntil(() => launched.Count > before, 5 * 60, "the relaunch");
        k.Seconds(0.3f);
        Assert.Equal("CBCarMove", Heard());
        // Heard accepts any volume above zero; this makes sure the loop is back at full level and
        // not stuck partway.
        Assert.Equal(AudioBackgroundMgr.Instance.MaxVolume, AudioBackgroundMgr.Instance.Source.volume);
        // A single entry over 240 frames means no silent frame and no other track in between.
        Assert.Equal(new[] { "CBCarMove" }, HeardOver(k, 4f));
    }

    [Fact]
    public void ThePause_HoldsTheDrivingLoopWhereItIs_AndResumeGoesOnFromThere()
    {
        using var k = new RunKit(sound: true);
        k.Held = true;
        k.Seconds(2f);
        var music = AudioBackgroundMgr.Instance.Source;
        Assert.Equal("CBCarMove", Heard());
        Assert.True(RunPause.TryPause(k.W));
        // The position is read after the pause took hold, so the comparison after 4 s can be
        // exact.
        float at = music.time;
        k.Seconds(4f);
        Assert.True(music.isPaused);
        Assert.Equal(at, music.time);
        RunPause.Resume(k.W);
        k.Seconds(0.5f);
        Assert.Equal("CBCarMove", Heard());
        // Half a second of play should add about 0.5. A loop restarted from zero would read about
        // 0.5 in total and fall below the range once the pause came later than 0.1 s into the
        // clip.
        Assert.InRange(music.time, at + 0.4f, at + 0.6f);
    }

    [Fact]
    public void WithTheSoundSettingOff_TheRunAndItsReviveStaySilent()
    {
        using var k = new RunKit(sound: false);
        var launched = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        Assert.False(AudioBackgroundMgr.Instance.Enabled);
        k.Held = true;
        k.Seconds(2f);
        // The coin and the bomb are touched so that sound effects get their chance to play too,
        // not only the music.
        RunKit.Touch(RunKit.Item(GameTags.BounceItemModelPath + "Coin", GameTags.BounceCoinTag));
        k.Bomb();
        k.Seconds(2.1f);
        var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
        int before = launched.Count;
        k.Press(fail.VideoBut);
        k.StepUntil(() => launched.Count > before, 5 * 60, "the relaunch");
        Assert.Equal(new[] { "-" }, HeardOver(k, 2f));
        // Looks at all sounding sources, where HeardOver knows only the background one.
        Assert.Empty(k.W.Audio.Sounding);
    }

    public static TheoryData<string> WaysBack => new() { "won and collected", "failed and collected" };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void TheStartScreenAfterARun_IsAsQuietAsAtFirstLaunch(string way)
    {
        using var k = new RunKit(sound: true);
        // Only this text is compared; the other case takes the failing branch.
        if (way == "won and collected")
        {
            var result = WinTheRun(k, out _);
            k.Seconds(1f);
            k.Press(result.DoneBut);
        }
        else
        {
            k.Held = true;
            k.Seconds(2f);
            k.Bomb();
            k.Seconds(2.1f);
            var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
            // The revive offer has to run out unanswered here, since taking it would continue the
            // run instead of ending it.
            k.StepUntil(() => !fail.IsCounting, 6 * 60, "the end of the revive offer");
            k.Seconds(1.1f);
            k.Press(fail.InsertAdBut);
        }
        k.F.GoTo("GameStart");
        // The sound setting has been applied again (music allowed), and still nothing plays.
        Assert.True(AudioBackgroundMgr.Instance.Enabled);
        Assert.Equal(new[] { "-" }, HeardOver(k, 3f));
        // One-shot sounds may still be ringing out; only a loop would go on for good.
        Assert.DoesNotContain(k.W.Audio.Sounding, s => s.loop);
    }
}
