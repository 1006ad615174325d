using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>Enter, Space or the pad's A press the main button of what is in front: start a run, collect a result.</summary>
public class MainButtonTests
{
    [Fact]
    public void OnTheStartScreen_TheMainButtonStartsARun()
    {
        using var f = new Scenes.GameFlow();
        PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
        f.BootToStart();
        Assert.True(GameDesktop.PressMainButton(f.W));
        f.GoTo("GameRun");
        f.DeleteData();
    }

    [Fact]
    public void OnTheFailWindow_TheMainButtonDeclinesTheReviveThenCollects()
    {
        using var k = new RunKit();
        var settled = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail);
        k.Held = true;
        k.Seconds(2f);
        k.Bomb();
        k.Held = false;
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true, 3 * 60, "the fail window");
        var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
        // The decline button shows after a moment; until then there is nothing to press.
        Assert.False(GameDesktop.PressMainButton(k.W));
        k.StepUntil(() => fail.DoneBut.gameObject.activeInHierarchy, 3 * 60, "the decline button");
        Assert.True(GameDesktop.PressMainButton(k.W));
        k.StepUntil(() => fail.InsertAdBut.gameObject.activeInHierarchy, 3 * 60, "the collect button");
        Assert.Empty(settled);
        Assert.True(GameDesktop.PressMainButton(k.W));
        Assert.Single(settled);
    }

    [Fact]
    public void InAWindowWithoutAMainButton_NothingIsPressed_AndDrivingIsNotInterrupted()
    {
        using var k = new RunKit();
        k.Seconds(1f);
        Assert.Null(GameDesktop.FrontWindow(k.W));
        Assert.False(GameDesktop.PressMainButton(k.W));
        Assert.False(k.W.Pause.IsPaused);
    }
}
