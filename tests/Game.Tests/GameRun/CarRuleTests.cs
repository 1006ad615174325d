/*
 * Checks the numbers behind the car: acceleration, the two boosts, the reach test, the forward
 * step, the run clock and obstacle hits. Car spawns a lone car for rules that need no road, while
 * the later tests use BuildRun for a whole run without planes. Speeds are set directly on the move
 * component, then frames are stepped at 60 to the second. Every test disposes its fixture, through
 * a using block or declaration.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>Speed, boosts, reach and the run clock of the car, on the shipped car template.</summary>
public class CarRuleTests
{
    static (RunFixture f, PlayerMoveAction m) Car()
    {
        var f = new RunFixture(3);
        f.Car = RunFixture.Spawn("Common/PlayerCar");
        f.Move = f.Car.GetComponent<PlayerMoveAction>();
        f.Step();
        return (f, f.Move);
    }

    // finger held?, start speed, Min, Max, accel, frames → expected speed
    [Theory]
    [InlineData(true, 13f, 13f, 40f, 10f, 60, 23f)]        // +10 a second
    [InlineData(true, 13f, 13f, 40f, 10f, 600, 40f)]       // stops exactly at the top
    [InlineData(false, 30f, 13f, 40f, 10f, 60, 20f)]       // released: −10 a second
    [InlineData(false, 30f, 13f, 40f, 10f, 600, 13f)]      // down to cruising
    [InlineData(false, 0f, 13f, 40f, 10f, 1, 0.5f)]        // after a hit: three increments a frame
    [InlineData(true, 60f, 13f, 40f, 10f, 1, 40f)]         // above the top with the finger down: the top at once
    public void Acceleration(bool held, float start, float min, float max, float accel, int frames, float expected)
    {
        var (f, m) = Car();
        using (f)
        {
            m.MinMoveSpeed = min; m.MaxMoveSpeed = max; m.AccelerateMultipy = accel; m.MoveSpeed = start;
            m.LaunchCar = true;
            f.W.Input.SetPointer(new Vector2(360, 600), held);
            // One frame changes the speed by 10 / 60, so 60 frames take 13 to 23. Below the
            // minimum the gain is tripled: 3 * 10 / 60 = 0.5 in the single frame from 0.
            f.Step(frames);
            Assert.Equal(expected, m.MoveSpeed, 2);
        }
    }

    /// <summary>
    /// The speed is multiplied by 1.5, then kept between 100 and 450: 40 gives 60 and is raised to
    /// 100, 200 gives 300, and 400 gives 600 and is cut to 450.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f)]
    [InlineData(200f, 300f)]
    [InlineData(400f, 450f)]
    public void NitrogenBoost_FloorAndCap(float speed, float boosted)
    {
        var (f, m) = Car();
        using (f)
        {
            f.Record(ObserverEventContent.BounceSpeedOver, ObserverEventContent.GameResultFinish);
            m.MoveSpeed = speed;
            m.GetMaxSpeedBounce(1f, 1.5f);
            f.Step();
            Assert.Equal(boosted, m.MoveSpeed, 3);
            // Had this 5 second boost been accepted, the car would still be boosting after the 70
            // frames below.
            m.GetMaxSpeedBounce(5f, 3f); // ignored while boosting
            f.Step(70);
            Assert.Equal(new[] { ObserverEventContent.BounceSpeedOver }, f.Events.Select(e => e.kind));
            Assert.False(m.IsBoosting);
        }
    }

    [Fact]
    public void FinalBoost_ReplacesNitrogen_KeepsItsSpeed_EndsWithResultFinish()
    {
        var (f, m) = Car();
        using (f)
        {
            f.Record(ObserverEventContent.BounceSpeedOver, ObserverEventContent.GameResultFinish);
            m.MoveSpeed = 200f;
            m.GetMaxSpeedBounce(10f, 1.5f);
            f.Step();
            // The speed stays at the 200 * 1.5 = 300 of the first boost; the factor 2 is not
            // applied on top. The replaced boost must not announce its own end, so only
            // GameResultFinish is recorded.
            m.GetLastMaxSpeedBounce(0.5f, 2f);
            m.GetMaxSpeedBounce(10f, 1.5f); // refused during the final boost
            f.Step();
            Assert.Equal(300f, m.MoveSpeed, 3);
            f.Step(40);
            Assert.Equal(new[] { ObserverEventContent.GameResultFinish }, f.Events.Select(e => e.kind));
        }
    }

    /// <summary>
    /// The argument is in displayed units and MaxMoveSpeed in internal ones, so the two must not be
    /// mixed: a displayed 139.41177 is an internal 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f)]
    [InlineData(139.41177f, 100f)]
    public void SetMaxSpeed_InvertsTheHudConversion(float shown, float top)
    {
        var (f, m) = Car();
        using (f)
        {
            m.SetMaxSpeed(shown);
            Assert.Equal(top, m.MaxMoveSpeed, 3);
        }
    }

    // root z, speed, target z → reached
    [Theory]
    [InlineData(100f, 120f, 115f, true)]
    [InlineData(100f, 80f, 115f, false)]
    [InlineData(100f, 160f, 129f, true)]
    [InlineData(100f, 160f, 131f, false)]
    [InlineData(0f, 13f, 20f, true)]   // near the start the reach is 20
    [InlineData(0f, 13f, 21f, false)]
    public void ReachTest_ComparesZOnly(float rootZ, float speed, float targetZ, bool reached)
    {
        var (f, m) = Car();
        using (f)
        {
            f.Car.transform.position = new Vector3(0, 0, rootZ);
            m.MoveSpeed = speed;
            // The X and Y offsets are far larger than any reach tested, so the true rows would
            // fail if either axis counted.
            Assert.Equal(reached, m.CheckReachTarget(new Vector3(50f, -99f, targetZ)));
        }
    }

    [Fact]
    public void ForwardStep_IsPerFrame_0_014_TimesSpeed()
    {
        using var f = new RunFixture(3).BuildRun(planes: false);
        f.Step();
        f.Move.MinMoveSpeed = f.Move.MaxMoveSpeed = f.Move.MoveSpeed = 100f;
        f.Player.LaunchCar();
        f.Step(10);
        float z0 = f.Car.transform.position.Z;
        f.Step(60);
        // 1.4 units a frame over 60 frames make 84, compared after rounding to whole units.
        Assert.Equal(0.014f * 100f * 60f, f.Car.transform.position.Z - z0, 0);
    }

    [Fact]
    public void Clock_AnnouncedOnce_AfterTimePickup_ThenReportsNegative()
    {
        using var f = new RunFixture(3).BuildRun(planes: false);
        f.Record(ObserverEventContent.CompleteTime, ObserverEventContent.GetRemainderTime);
        f.Step();
        f.Player.LaunchCar();
        f.Player.GetTimeBounce(10);
        // The clock, with the 10 seconds added, must run out between 39 and 42 seconds. It keeps
        // reporting below zero afterwards, so listeners get negative values.
        f.Step(60 * 39);
        Assert.DoesNotContain(f.Events, e => e.kind == ObserverEventContent.CompleteTime);
        f.Step(60 * 3);
        Assert.Single(f.Events, e => e.kind == ObserverEventContent.CompleteTime);
        Assert.True((float)f.Events.Last(e => e.kind == ObserverEventContent.GetRemainderTime).param < -1f);
        Assert.True(f.Player.HaveTimeOver);
    }

    [Fact]
    public void Obstacle_StopsTheCarUnlessInvincible()
    {
        using var f = new RunFixture(3).BuildRun(planes: false);
        f.Step();
        f.Move.MoveSpeed = 50f;
        f.Player.GetMaxSpeedBounce(1f, 1.5f);
        f.Player.GetMaxSpeedBounce(1f, 1.5f); // refused by the car, still invincible
        Assert.True(f.Player.IsInvicible);
        f.Player.ObstacleCollider();
        // No frame has run since the boost was requested, so the speed is still the 50 set above
        // and shows that the hit was ignored.
        Assert.Equal(50f, f.Move.MoveSpeed);
        f.Player.IsInvicible = false;
        f.Player.ObstacleCollider();
        Assert.Equal(0f, f.Move.MoveSpeed);
    }
}
