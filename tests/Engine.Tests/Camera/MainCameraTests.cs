namespace NitroLane.Engine.Tests.Cameras;

/// <summary>
/// The main camera is looked up once and remembered, "none" included: a world without a camera that asks
/// every frame builds nothing, and a camera that joins, wakes or is switched on is found at the next ask.
/// </summary>
[Collection("Allocation")]
public class MainCameraTests
{
    public static TheoryData<string> Arrivals => new() { "added to an active object", "its object activated", "switched on" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void NoCameraIsRemembered_UntilOneArrives(string how)
    {
        var w = new World(1);
        var holder = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = null;
        switch (how)
        {
            case "its object activated":
                holder.SetActive(false);
                cam = holder.AddComponent<Camera>();
                break;
            case "switched on":
                cam = holder.AddComponent<Camera>();
                cam.enabled = false;
                break;
        }
        Assert.Null(w.MainCamera);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.Null(w.MainCamera);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        switch (how)
        {
            case "added to an active object": cam = holder.AddComponent<Camera>(); break;
            case "its object activated": holder.SetActive(true); break;
            case "switched on": cam.enabled = true; break;
        }
        Assert.Same(cam, w.MainCamera);
    }
}
