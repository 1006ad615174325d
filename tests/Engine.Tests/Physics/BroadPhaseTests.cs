using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

/// <summary>
/// Colliders leaving the broad phase leave holes that the next query closes: whatever is switched off, moved
/// or added in between, a query finds exactly the colliders that are there.
/// </summary>
public class BroadPhaseTests
{
    public static TheoryData<string, int> Patterns => new()
    {
        // which colliders of a row of 40 go (every n-th, a block, all), and then how many new ones are added
        { "every third", 0 },
        { "every third", 25 },
        { "first ten", 3 },
        { "last ten", 0 },
        { "all", 5 },
        { "every other, one moved", 0 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void AfterRemovals_RaysHitExactlyTheCollidersLeft(string pattern, int added)
    {
        var w = new World(1);
        var row = new List<BoxCollider>();
        for (int i = 0; i < 40; i++) row.Add(P.Box("Box" + i, new Vector3(0, 0, i * 3f), Vector3.One, log: false));
        Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _); // the list is sorted once
        var gone = new HashSet<int>();
        for (int i = 0; i < row.Count; i++)
        {
            bool off = pattern switch
            {
                "every third" => i % 3 == 0,
                "first ten" => i < 10,
                "last ten" => i >= 30,
                "all" => true,
                _ => i % 2 == 0,
            };
            if (off) { row[i].gameObject.SetActive(false); gone.Add(i); }
        }
        if (pattern == "every other, one moved") row[5].transform.position = new Vector3(0, 0, 200f);
        for (int i = 0; i < added; i++) row.Add(P.Box("New" + i, new Vector3(0, 0, 1.5f + i * 3f), Vector3.One, log: false));

        Check(w, row, gone);
        // A second round after the holes were closed: the places the list keeps must still be right.
        for (int i = 1; i < row.Count; i += 4)
            if (gone.Add(i)) row[i].gameObject.SetActive(false);
        Check(w, row, gone);
    }

    public static TheoryData<string> Reorders => new() { "reversed", "shuffled", "one jumps far ahead", "one grows long" };

    // The broad phase keeps its own copy of each collider's bounds: moving or resizing one must refresh it.
    [Theory]
    [MemberData(nameof(Reorders))]
    public void AfterMovesAndResizes_RaysFindEachColliderWhereItIsNow(string how)
    {
        var w = new World(1);
        var row = new List<BoxCollider>();
        for (int i = 0; i < 30; i++) row.Add(P.Box("Box" + i, new Vector3(0, 0, i * 3f), Vector3.One, log: false));
        Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _);
        var rng = new System.Random(3);
        var slots = Enumerable.Range(0, row.Count).ToArray();
        if (how == "reversed") Array.Reverse(slots);
        else if (how == "shuffled") rng.Shuffle(slots);
        for (int i = 0; i < row.Count; i++) row[i].transform.position = new Vector3(0, 0, slots[i] * 3f);
        if (how == "one jumps far ahead") row[4].transform.position = new Vector3(0, 0, 500f);
        if (how == "one grows long") row[4].size = new Vector3(1, 1, 40f); // now reaches z -8..32, under others' rays too
        w.Step(P.Dt);

        for (int i = 0; i < row.Count; i++)
        {
            var at = row[i].transform.position;
            var ray = new Ray(at + new Vector3(0, 5, 0), -Vector3.UnitY);
            Assert.True(Engine.Physics.Raycast(ray, out var h, 10f), $"{row[i].name} at {at} was not hit ({how})");
            if (how == "one grows long") Assert.True(h.collider == row[i] || h.collider == row[4], $"{row[i].name}: hit {h.collider.name}");
            else Assert.Same(row[i], h.collider);
        }
        // Where the long one reaches beyond any other box, only it is there; where the jumper left, nothing is.
        var probe = how == "one grows long" ? new Vector3(0, 0, -7f) : new Vector3(0, 0, 4 * 3f + 100f);
        bool found = Engine.Physics.Raycast(new Ray(probe + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10f);
        if (how == "one grows long") Assert.True(found && hit.collider == row[4], "the long box is not found at its far end");
        else Assert.False(found, $"something was hit at {probe}");
    }

    public static TheoryData<string> LongChanges => new() { "moved", "shrunk", "moved after another long one left" };

    // Colliders too long for the sorted list sit in a list of their own, also with a copy of their bounds.
    [Theory]
    [MemberData(nameof(LongChanges))]
    public void LongCollider_IsFoundWhereItIsNow(string how)
    {
        var w = new World(1);
        var other = P.Box("Other", new Vector3(10, 0, 50), new Vector3(4, 1, 100), log: false);
        var road = P.Box("Road", new Vector3(0, 0, 50), new Vector3(4, 1, 100), log: false); // z 0..100
        w.Step(P.Dt);
        Vector3 left = new(0, 0, 20), now = new(0, 0, 290);
        switch (how)
        {
            case "moved": road.transform.position = new Vector3(0, 0, 250); break;
            case "shrunk": road.size = new Vector3(4, 1, 10); now = new Vector3(0, 0, 52); break;
            case "moved after another long one left":
                other.enabled = false;
                w.Step(P.Dt);
                road.transform.position = new Vector3(0, 0, 250);
                Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(10, 5, 50), -Vector3.UnitY), out _, 10f), "the one switched off was hit");
                break;
        }
        w.Step(P.Dt);
        Assert.False(Engine.Physics.Raycast(new Ray(left + new Vector3(0, 5, 0), -Vector3.UnitY), out _, 10f), $"hit where the road no longer is ({how})");
        Assert.True(Engine.Physics.Raycast(new Ray(now + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10f), $"the road was not found ({how})");
        Assert.Same(road, hit.collider);
    }

    static void Check(World w, List<BoxCollider> row, HashSet<int> gone)
    {
        for (int i = 0; i < row.Count; i++)
        {
            var at = row[i].transform.position;
            bool hit = Engine.Physics.Raycast(new Ray(at + new Vector3(0, 5, 0), -Vector3.UnitY), out var h, 10f);
            if (gone.Contains(i))
            {
                // Switched off: the ray finds nothing there (no other box shares the spot).
                Assert.False(hit && h.collider == row[i], $"{row[i].name} is off but was hit");
                continue;
            }
            Assert.True(hit, $"{row[i].name} at {at} was not hit");
            Assert.Same(row[i], h.collider);
        }
        Assert.Equal(row.Count - gone.Count, w.Physics.colliderCount);
    }
}
