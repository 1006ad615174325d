using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>The car body reports every collider it enters, with that collider's tag and transform, and a hit allocates nothing.</summary>
public class ColliderSensorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void EveryEnteredCollider_IsReportedInOrder_AndReportingAllocatesNothing(int triggers)
    {
        using var f = new RunFixture(3);
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0, 0, -5);
        var bodyBox = body.AddComponent<BoxCollider>();
        bodyBox.size = Vector3.One;
        body.AddComponent<ColliderSensor>();
        string[] tags = { GameTags.BounceCoinTag, GameTags.ObstacleCarTag, GameTags.BounceTimerTag };
        var boxes = new List<Transform>();
        for (int i = 0; i < triggers; i++)
        {
            var go = new GameObject("Item" + i) { tag = tags[i % tags.Length] };
            go.transform.position = new Vector3(0, 0, i * 4f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = Vector3.One;
            boxes.Add(go.transform);
        }
        var seen = new List<(string tag, Transform at)>(64);
        f.On(ObserverEventContent.ObjCollider, p =>
        {
            // Read at once: the sensor refills the same map for the next hit.
            var hit = (Dictionary<string, object>)p;
            seen.Add(((string)hit[ColliderSensor.ColliderTagKey], (Transform)hit[ColliderSensor.ColliderTranKey]));
        });
        f.Step();
        long bytes = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            // Back to the start as a jump, not a path: off, placed, on again.
            bodyBox.enabled = false;
            f.Step();
            body.transform.position = new Vector3(0, 0, -5);
            bodyBox.enabled = true;
            f.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Half a metre a frame: the body enters each trigger once on its way through.
            for (int step = 0; step < triggers * 8 + 12; step++)
            {
                body.transform.position += new Vector3(0, 0, 0.5f);
                f.Step();
            }
            if (pass == 1) bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var expected = boxes.Select(b => (b.gameObject.tag, b)).ToList();
        Assert.Equal(expected.Concat(expected), seen);
        Assert.Equal(0L, bytes);
    }
}
