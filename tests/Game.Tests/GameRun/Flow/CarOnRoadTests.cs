using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The car stands on the road surface: in the showroom, from the first frame of a run, and after a revive.</summary>
public class CarOnRoadTests
{
    // The road's drive surface (its collider's top) and the showroom's car mark.
    const float Surface = -2f;
    const float Slack = 0.05f;

    static float CarY(World w) => w.FindWithTag(GameTags.PlayerTag).transform.position.Y;

    [Fact]
    public void TheShowroomCar_StandsAtTheRoadHeight_AndTheRunStartsWithItOnTheRoad()
    {
        using var f = new GameFlow();
        PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
        f.BootToStart();
        Assert.InRange(CarY(f.W), Surface - Slack, Surface + Slack);
        var spawn = GameObject.Find("PlayerSpawnPos") ?? BaseOption.FindChild(SceneDontDesObjCheck.Instance.GameStartEnv, "PlayerSpawnPos");
        Assert.InRange(spawn.transform.position.Y, Surface - Slack, Surface + Slack);
        f.Press(AutoPlayer.StartButtonPath);
        f.GoTo("GameRun");
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            f.W.Input.SetPointer(RunKit.Finger, true);
            f.Step();
            lowest = MathF.Min(lowest, CarY(f.W));
            highest = MathF.Max(highest, CarY(f.W));
        }
        Assert.True(lowest >= Surface - Slack && highest <= Surface + Slack,
            $"the car moved between heights {lowest} and {highest} in the run's first two seconds");
    }

    [Fact]
    public void AfterARevive_TheCarIsBackOnTheRoadSurface()
    {
        using var k = new RunKit();
        k.Held = true;
        k.Seconds(2f);
        k.Bomb();
        k.StepUntil(() => RunKit.Window(GameTags.UIFailWindow)?.activeInHierarchy == true, 3 * 60, "the fail window");
        // The bomb threw the car up and back.
        Assert.True(CarY(k.W) > Surface + 2f, $"the car is at {CarY(k.W)} after the bomb");
        var fail = RunKit.Window(GameTags.UIFailWindow).GetComponent<UIFailWindow>();
        k.Held = false;
        k.Press(fail.VideoBut);
        Assert.InRange(CarY(k.W), Surface - Slack, Surface + Slack);
        // Through the countdown and the first second of driving again.
        for (int i = 0; i < 5 * 60; i++)
        {
            k.Held = i > 4 * 60;
            k.Step();
            Assert.InRange(CarY(k.W), Surface - Slack, Surface + Slack);
        }
    }
}
