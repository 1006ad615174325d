/*
 * Covers the two stretches that close a won run: the final boost, in which steering must lose its
 * hold on the car, and the time after the win, in which the road must have no more effect. Both
 * tests shorten the run through CompleteTime and hold the input until the wanted state is reached.
 * The first keeps dragging to show that the car centres regardless; the second touches items by
 * hand and then steps past a launch event that arrives late.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The end of a won run: the final boost centres the car, and once the distance is fixed nothing on the road counts.</summary>
public class RunFinishTests
{
    /// <summary>
    /// Inactive children are included, so an exhaust that is switched on later is found too; the
    /// list is built afresh on each call.
    /// </summary>
    static List<ParticleSystem> Exhausts(RunKit k) =>
        k.W.FindWithTag(GameTags.PlayerTag).GetComponentsInChildren<ParticleSystem>(true).Where(p => p.name.Contains("Gas")).ToList();

    [Fact]
    public void TheFinalBoost_TakesTheLastDragAway_AndCentresTheCar()
    {
        using var k = new RunKit();
        var move = k.W.FindWithTag(GameTags.PlayerTag).GetComponent<PlayerMoveAction>();
        k.Mgr.PlayerCtrl.CompleteTime = 3f;
        // Hold and drag right until the look target rests on its bound, and keep dragging into the boost.
        k.Held = true;
        k.At = new Vector2(100f, 380f);
        k.StepUntil(() =>
        {
            // Moves 4 units right per frame and jumps back to 100 on reaching 700, which gives 150
            // frames of rightward drag per sweep.
            k.At = new Vector2(k.At.X >= 700f ? 100f : k.At.X + 4f, 380f);
            return move.IsLastBoost;
        }, 10 * 60, "the final boost");
        // Guards the test itself: a car that was never off centre would pass the centring checks
        // below without proving anything.
        Assert.True(move.LookDir.localPosition.X > 1f, $"the drag left the look target at {move.LookDir.localPosition.X}");
        for (int i = 0; i < 150; i++)
        {
            k.At = new Vector2(k.At.X >= 700f ? 100f : k.At.X + 4f, 380f);
            k.Step();
        }
        // The offset must be exactly zero although the drag never stopped; the look target and the
        // mesh are allowed a small remainder.
        Assert.Equal(0f, move.OffsetX);
        Assert.InRange(move.LookDir.localPosition.X, -0.1f, 0.1f);
        Assert.InRange(move.MeshObj.transform.localPosition.X, -0.3f, 0.3f);
    }

    [Fact]
    public void AfterTheWin_NoPickupOrHitCounts_AndTheLateLaunchStepNeitherRelaunchesNorRelightsTheCar()
    {
        using var k = new RunKit(setup: r => r.CoinCount = 50);
        var finished = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        var launches = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar);
        k.Mgr.PlayerCtrl.CompleteTime = 2f;
        k.Held = true;
        k.StepUntil(() => finished.Count > 0, 20 * 60, "the win");
        // Baseline for the check further down that a launch event really did arrive after the win.
        int launchesAtWin = launches.Count;
        float distance = k.Mgr.PlayerCtrl.GetPlayerMoveDistance();
        float time = k.Mgr.PlayerCtrl.PlayerBeha.MoveTime;
        int coins = k.Record.CoinCount;

        var coin = RunKit.Item(GameTags.BounceItemModelPath + "Coin", GameTags.BounceCoinTag);
        var bottle = RunKit.Item(GameTags.BounceItemModelPath + "Nitrogen", GameTags.BounceNitrogenTag);
        var clock = RunKit.Item(GameTags.BounceItemModelPath + "Timer", GameTags.BounceTimerTag);
        var bomb = RunKit.Item(GameTags.ObstacleModelPath + "Bomb", GameTags.BombTag);
        // Invincibility would hide the result: the bottle would stay on the road and the bomb
        // would not end the run anyway.
        k.Mgr.PlayerCtrl.IsInvicible = false;
        float complete = k.Mgr.PlayerCtrl.CompleteTime;
        foreach (var t in new[] { coin, bottle, clock, bomb }) RunKit.Touch(t);
        Assert.Equal(coins, k.Record.CoinCount);
        Assert.Equal(complete, k.Mgr.PlayerCtrl.CompleteTime);
        Assert.False(k.Mgr.PlayerCtrl.IsInvicible);
        Assert.False(k.Mgr.IsOver);
        Assert.All(new[] { coin, bottle, clock, bomb }, t => Assert.True(t.gameObject.activeSelf, t.name + " was taken"));

        // Through the result window's opening, past the last-seconds launch step.
        for (int i = 0; i < 8 * 60; i++)
        {
            k.Step();
            // Checked in each frame, since an exhaust that lights briefly would escape a single
            // check at the end.
            Assert.All(Exhausts(k), p => Assert.False(p.isEmitting, $"{p.name} lit {i} frames after the win"));
        }
        Assert.True(launches.Count > launchesAtWin, "the launch step did not come after the win; the case is not covered");
        Assert.False(k.Mgr.PlayerCtrl.IsLaunchCar);
        // The clock ran only the 0.3 s until the car stopped, not again after the launch step.
        Assert.InRange(k.Mgr.PlayerCtrl.PlayerBeha.MoveTime, time, time + 0.35f);
        Assert.True(RunKit.Window(GameTags.UICompleteWindow).activeInHierarchy);
        // The best is the distance read at the win, so whatever the car rolls afterwards adds
        // nothing.
        Assert.Equal((int)distance, k.Record.BestRecord);
    }
}
