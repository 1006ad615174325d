using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The run manager's answers to the road chain and to time pickups near the end of the clock.</summary>
public class RunRulesTests
{
    static string SpawnedRoad(RunKit k)
    {
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RoadSpawn, null);
        return k.Mgr.RoadChangeCtrl.RoadAction.RoadNow.name;
    }

    [Fact]
    public void BelowFifteenSecondsLeft_OnlyTheStraightRoadIsSpawned()
    {
        using var k = new RunKit();
        k.Step(2);
        k.Hud.SetRemainderTime(14.9f);
        for (int i = 0; i < 4; i++) Assert.StartsWith("RoadStraight01", SpawnedRoad(k));
        k.Hud.SetRemainderTime(15f);
        var names = Enumerable.Range(0, 12).Select(_ => SpawnedRoad(k)).ToList();
        Assert.Contains(names, n => !n.StartsWith("RoadStraight01"));
    }

    [Fact]
    public void TimePickupInTheLastSeconds_MovesTheEnd_AndTheCountdownIsNotStartedAgain()
    {
        using var k = new RunKit();
        var player = k.Mgr.PlayerCtrl;
        player.CompleteTime = 8f;
        k.Held = true;
        var shown = new List<string>();
        void Watch()
        {
            string t = k.Hud.CountTimeText.gameObject.activeSelf ? k.Hud.CountTimeText.text : "";
            if (t != "" && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            k.Step();
        }
        for (int i = 0; i < 20 * 60 && !(k.Hud.GetRemainTime() > 0f && k.Hud.GetRemainTime() < 3f); i++) Watch();
        Assert.True(k.Mgr.LastFinishRoad);
        Assert.Contains("5", shown);
        var pickup = RunKit.Item(GameTags.BounceItemModelPath + "Timer", GameTags.BounceTimerTag);
        int bonus = pickup.GetComponentInParent<TimerBounceCtrl>().BounceTimer;
        RunKit.Touch(pickup);
        k.Step();
        // The clock stood between 2 and 3 s; the pickup adds its own seconds.
        Assert.InRange(k.Hud.GetRemainTime(), 2f + bonus, 3.1f + bonus);
        // The countdown already started runs on; when the clock is low again no second one starts.
        // (The car may pick up more time on the way; the countdown stays the one already started.)
        for (int i = 0; i < 16 * 60 && !player.HaveTimeOver; i++) Watch();
        Assert.Equal(1, shown.Count(t => t == "5"));
    }
}
