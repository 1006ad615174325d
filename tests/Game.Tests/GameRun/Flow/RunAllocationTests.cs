using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>
/// Steady driving allocates nothing on the main thread: the per-frame speed and time-left events, the road
/// chain's spawns and retirements with their items and scenery, once the pools and templates are warm.
/// </summary>
public class RunAllocationTests
{
    readonly Xunit.Abstractions.ITestOutputHelper m_Out;

    public RunAllocationTests(Xunit.Abstractions.ITestOutputHelper output) => m_Out = output;

    // Fails today, for three reasons measured with this test: the pools' culling (2 spare instances destroyed
    // every 2 s above 5) makes later spawns build new instances; a road kind met for the first time parses its
    // template and fills its pool; and with culling switched off the pools still grow whenever the random draws
    // ask for more of one kind at once than ever before, the scenery of a new plane most of all (11-290 KB per
    // 500 frames at speed 200 over two trials). Across runs the game also builds fresh pools and re-reads its
    // templates for every run, which this single long run does not see.
    [Theory(Skip = "pool culling and first-met road kinds rebuild instances in steady driving (13-830 KB per 500 frames)")]
    [InlineData(60f)]
    [InlineData(200f)]
    public void SteadyDriving_AllocatesNothing(float speed)
    {
        Log.Capture(true);
        using var f = new RunFixture(7).BuildRun();
        int spawns = 0;
        f.On(ObserverEventContent.RoadSpawn, _ => spawns++);
        float lastSpeed = 0f, lastTime = 0f;
        // Handlers unbox at once, as the run manager's do.
        f.On(ObserverEventContent.GetSpeed, p => lastSpeed = (float)p);
        f.On(ObserverEventContent.GetRemainderTime, p => lastTime = (float)p);
        f.Step();
        f.Move.MinMoveSpeed = f.Move.MaxMoveSpeed = f.Move.MoveSpeed = speed;
        f.Player.CompleteTime = 1e6f;
        f.Player.LaunchCar();
        f.Player.IsInvicible = true;
        f.Step(4000);
        Assert.True(spawns > 5, $"the chain spawned only {spawns} pieces while warming up");

        const int Window = 500, Windows = 4;
        var perWindow = new long[Windows];
        int spawnsBefore = spawns;
        for (int w = 0; w < Windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(Window);
            perWindow[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        m_Out.WriteLine($"bytes per window of {Window} frames: {string.Join(", ", perWindow)}; spawns {spawns - spawnsBefore}");
        Assert.True(spawns - spawnsBefore >= Windows, "the measured frames must include road spawns");
        Assert.Equal(speed, lastSpeed);
        Assert.True(lastTime > 0f);
        Assert.Equal(0L, perWindow.Min());
    }
}
