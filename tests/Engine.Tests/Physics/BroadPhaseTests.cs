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
