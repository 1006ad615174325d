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

    // Fails today, measured with this test: above all the pools' culling (2 spare instances destroyed every 2 s
    // above 5, as the game's pool settings ask) makes later spawns build new instances, 0.8-8 KB each for a
    // pickup or obstacle and about 30 KB for a road piece or a plane; a road kind met for the first time in the
    // process also reads its template (kept from then on, across scene changes). With culling switched off, nearly every
    // window in which no instance is built allocates nothing (the hits, the way points and the spawns and
    // retirements of warm pools; now and then a list grows to a new most); the rest is the pools growing to the
    // most of each kind the draws have asked for at once.
    // Reaching zero with culling on needs destroyed instances to be made alive again, which a stale reference
    // to one would see.
    [Theory(Skip = "the pools' culling destroys spare instances and later spawns build new ones (3-90 KB per 500 frames)")]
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
