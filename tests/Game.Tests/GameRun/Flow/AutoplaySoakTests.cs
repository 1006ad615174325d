using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The scripted finger plays many runs in a row from the first scene, as a soak run would.</summary>
public class AutoplaySoakTests
{
    [Fact]
    public void TwentyRunsInARow_EachEndsInAWindow_SaveLoads_MissionAdvancesPerWin_NoErrors()
    {
        using var f = new GameFlow();
        var finished = f.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        var paid = f.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet);
        var failed = f.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail);
        var opened = f.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI);
        var runs = f.Listen(ObserverEventType.SceneActEvent, ObserverEventContent.EnterGameRun);
        var player = new AutoPlayer(seed: 7);
        // From the second mission on the roads carry bombs; the first mission's roads carry none, and its run
        // ends only when the clock does, which time pickups can keep from happening.
        UserPeresistData.Instance.GetUserResource().CurrentMission = 2;
        f.Boot();
        int settled = 0, frames = 0;
        while (settled < 20 && frames < 20 * 60 * 120)
        {
            player.Drive(f.W);
            f.W.Step(GameFlow.Dt);
            frames++;
            settled = paid.Count + failed.Count;
        }
        Assert.True(settled >= 20, $"only {settled} runs settled in {frames} frames (autoplay at '{player.State}')");
        // Every run was started by a tap and settled once, from the window its end opened.
        Assert.Equal(settled, runs.Count);
        int results = opened.Count(p => (string)p == GameTags.UICompleteWindow);
        int fails = opened.Count(p => (string)p == GameTags.UIFailWindow);
        Assert.Equal(finished.Count, results);
        Assert.True(results + fails >= settled, $"{results} result and {fails} fail windows for {settled} runs");
        Assert.True(results > 0, "no run was won");

        var record = UserPeresistData.Instance.GetUserResource();
        Assert.Equal(2 + finished.Count, record.CurrentMission);
        string text = File.ReadAllText(Path.Combine(f.DataDir, GameTags.PeresistDataFile));
        Assert.True(UserPeresistData.TryParse(text, out var saved, out string fault), fault);
        Assert.Equal(record.CurrentMission, saved.CurrentMission);
        Assert.Equal(record.CoinCount, saved.CoinCount);
        Assert.True(saved.CoinCount > 0);
        var errors = (Log.Captured ?? new List<string>()).Where(l => l.StartsWith("[error]")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(10)));
    }
}
