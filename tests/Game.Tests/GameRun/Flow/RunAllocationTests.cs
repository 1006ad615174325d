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

    // Culled pool instances are rebuilt in their own objects, and what a piece does when it is made again (its
    // surface mesh, its callbacks) builds nothing once made. Within one run a pool can still meet a kind more
    // often at once than ever before: only the windows in which that happened may allocate.
    [Theory]
    [InlineData(7, 60f)]
    [InlineData(7, 200f)]
    [InlineData(3, 120f)]
    [InlineData(11, 90f)]
    public void SteadyDriving_AllocatesNothing(int seed, float speed)
    {
        Log.Capture(true);
        using var f = new RunFixture(seed).BuildRun();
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
        var built = new int[Windows];
        int spawnsBefore = spawns;
        for (int w = 0; w < Windows; w++)
        {
            int fresh = f.W.PoolGrowths;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(Window);
            perWindow[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            built[w] = f.W.PoolGrowths - fresh;
        }
        m_Out.WriteLine($"bytes per window of {Window} frames: {string.Join(", ", perWindow)}; instances built {string.Join(", ", built)}; spawns {spawns - spawnsBefore}");
        Assert.True(spawns - spawnsBefore >= Windows, "the measured frames must include road spawns");
        Assert.Equal(speed, lastSpeed);
        Assert.True(lastTime > 0f);
        // A window in which a pool built an instance of a kind beyond the most it ever held pays for that
        // instance (and the lists that grow with it); every other window is empty, and there is one.
        Assert.Contains(0, built);
        for (int w = 0; w < Windows; w++)
            if (built[w] == 0) Assert.True(perWindow[w] == 0, $"window {w} built no instance yet allocated {perWindow[w]} bytes");
    }
}
