/*
 * Checks ray casts against boxes and spheres: which collider is reported, where, and with what
 * distance and normal. The tests place colliders in a fresh world and cast straight away or after
 * moving them, with no step in between, so a ray must see transforms as they stand at the call.
 * One test compares the array overload with single casts, ray by ray. The layer table that ray
 * masks rely on is checked at the end.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The box spans x from -2 to 2 and y from -0.5 to 0.5, so x = 1.9 hits its top and x = 2.1
    /// passes it by. From y = 10 the expected distance is 10 - 0.5 = 9.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 0.5f)]     // above the box: its top
    [InlineData(1.9f, 10f, true, 0.5f)]   // near the edge
    [InlineData(2.1f, 10f, false, 0f)]    // beside it
    [InlineData(0f, 0f, false, 0f)]       // starting inside does not hit
    [InlineData(0f, -5f, false, 0f)]      // below it, looking down
    public void DownwardRay_OverABox(float x, float y, bool hits, float top)
    {
        var w = new World(1);
        P.Box("Ground", Vector3.Zero, new Vector3(4, 1, 4));
        bool hit = Engine.Physics.Raycast(new Ray(new Vector3(x, y, 0), -Vector3.UnitY), out var h);
        Assert.Equal(hits, hit);
        // A miss has no point, normal or transform to compare.
        if (!hits) return;
        Assert.Equal(top, h.point.Y, 4);
        Assert.Equal(y - top, h.distance, 4);
        Assert.Equal(Vector3.UnitY, h.normal);
        Assert.Equal("Ground", h.transform.name);
    }

    [Fact]
    public void NearestHitWins_TriggersAndMaskedLayersAreSkippedUnlessAsked()
    {
        // The tops along the ray lie at y = 0.5 (Low), 3.5 (Mid) and 6.5 (High). High is nearest
        // to the origin but is a trigger, so the plain cast must report Mid.
        var w = new World(1);
        P.Box("Low", new Vector3(0, 0, 0), Vector3.One);
        var mid = P.Sphere("Mid", new Vector3(0, 3, 0), 0.5f);
        var high = P.Box("High", new Vector3(0, 6, 0), Vector3.One, trigger: true);
        var origin = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);

        Assert.True(Engine.Physics.Raycast(origin, out var h));
        Assert.Same(mid, h.collider);
        Assert.Equal(3.5f, h.point.Y, 4);

        Assert.True(Engine.Physics.Raycast(origin, out h, hitTriggers: true));
        Assert.Same(high, h.collider);

        mid.gameObject.layer = 8;
        // The mask has every bit set but bit 8, which removes Mid and leaves Low as the nearest
        // solid.
        Assert.True(Engine.Physics.Raycast(origin, out h, layerMask: ~(1 << 8)));
        Assert.Equal("Low", h.collider.name);
        // Low's top is 20 - 0.5 = 19.5 away, beyond the limit of 10, so nothing is left to hit.
        Assert.False(Engine.Physics.Raycast(origin, out h, maxDistance: 10f, layerMask: ~(1 << 8)));

        mid.gameObject.SetActive(false);
        Assert.True(Engine.Physics.Raycast(origin, out h));
        Assert.Equal("Low", h.collider.name);
    }

    [Fact]
    public void MovedAndRotatedBox_IsHitWhereItIsNow()
    {
        var w = new World(1);
        var b = P.Box("B", new Vector3(0, 0, 0), new Vector3(1, 1, 4));
        // The step places the box at the origin first, so a cast that relied on that placement
        // would miss it below.
        w.Step(P.Dt);
        b.transform.position = new Vector3(50, 0, 0);
        b.transform.rotation = MathUtil.Euler(0, 90, 0); // now 4 long along x
        // Turned, the box covers x from 48 to 52. At x = 48.5 the ray would miss an unturned box,
        // which covers only 49.5 to 50.5, so this hit proves the rotation was used.
        Assert.True(Engine.Physics.Raycast(new Vector3(48.5f, 5, 0), -Vector3.UnitY, out var h));
        Assert.Equal(0.5f, h.point.Y, 4);
        // The near end is at x = 48, 8 units from the start, and its face looks back along -x.
        Assert.True(Engine.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitX, out h));
        Assert.Equal(8f, h.distance, 3);
        Assert.Equal(-1f, h.normal.X, 4);
        Assert.Equal(4f, b.bounds.size.X, 3);
    }

    [Fact]
    public void SeveralRays_HitAsTheSameRaysOneByOne_AfterTheBoxesMoved()
    {
        var w = new World(1);
        var low = P.Box("Low", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        P.Box("High", new Vector3(10, 3, 0), new Vector3(4, 1, 4), trigger: true);
        w.Step(P.Dt);
        low.transform.position = new Vector3(0, 2, 0); // seen by the rays without a step between
        // The last ray starts at y = 2.2 inside the moved box, which spans 1.5 to 2.5, so it must
        // miss like any ray that starts inside.
        var rays = new[]
        {
            new Ray(new Vector3(0, 10, 0), -Vector3.UnitY),   // the moved box's top
            new Ray(new Vector3(10, 10, 0), -Vector3.UnitY),  // a trigger: skipped
            new Ray(new Vector3(30, 10, 0), -Vector3.UnitY),  // nothing below
            new Ray(new Vector3(-1, 2.2f, 0), -Vector3.UnitY),
        };
        // One slot more than there are rays: a longer result array is accepted, while the shorter
        // one at the end must throw.
        var hits = new RaycastHit[rays.Length + 1];
        hits[2] = new RaycastHit(Vector3.One, Vector3.One, 1f, low); // a miss clears what was there
        Engine.Physics.Raycast(rays, hits);
        for (int i = 0; i < rays.Length; i++)
        {
            bool one = Engine.Physics.Raycast(rays[i], out var h);
            Assert.Equal(one, hits[i].collider is not null);
            // Compared without a tolerance, so both overloads must give the same point to the last
            // bit. On a miss both must give the same empty hit.
            Assert.Equal(h.point, hits[i].point);
            Assert.Same(h.collider, hits[i].collider);
        }
        Assert.Equal(2.5f, hits[0].point.Y, 4);
        Assert.Null(hits[2].collider);
        Assert.Throws<ArgumentException>(() => Engine.Physics.Raycast(rays, new RaycastHit[2]));
    }

    [Fact]
    public void Layers_NameTable()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        // An unknown name must add no bit. Shifting by its -1 would set bit 31 in C#, so GetMask
        // has to leave it out; the result here is 1 + 32 = 33.
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI", "NoSuchLayer"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
    }
}
