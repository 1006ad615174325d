/*
 * Steps a road scene of 300 colliders and requires the measured frames to allocate no managed
 * memory on the test's thread while still reporting entries.
 */
namespace NitroLane.Engine.Tests.Physics;

[Collection("Allocation")]
public class AllocationTests
{
    [Fact]
    public void SteadyStateSteps_OfAThreeHundredColliderScene_AllocateNothing()
    {
        var scene = new RoadScene();
        Assert.Equal(300, scene.ColliderCount);
        // Warm-up frames let one-time allocations happen before the measurement begins.
        for (int i = 0; i < 300; i++) scene.Frame();
        int entriesBefore = scene.TotalEntries();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) scene.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(scene.TotalEntries() > entriesBefore, "the measured steps should report entries too");
        Assert.True(scene.Car.isGrounded);
    }
}
