using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

/// <summary>
/// Movers meet each other through a sweep along z: every pair whose swept bounds meet must still be found,
/// however the movers lie along z against the order they were made in, and the events keep that order.
/// </summary>
public class MoverSweepTests
{
    const float Dt = P.Dt;

    public static TheoryData<string, float, float, int> Layouts => new()
    {
        // layout, z of the first small mover, z step between small movers (negative: made in falling z), long mover's length
        { "inside the long one, made along z", -40f, 8f, 100 },
        { "inside the long one, made against z", 40f, -8f, 100 },
        { "only the first half reached", -45f, 10f, 50 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LongMover_MeetsEverySmallMoverItsBoxReaches_InTheOrderTheyWereMade(string layout, float firstZ, float step, int length)
    {
        var w = new World(1);
        var smalls = new List<BoxCollider>();
        for (int i = 0; i < 10; i++)
            smalls.Add(P.Box("Small" + i, new Vector3(0, 0, firstZ + i * step), new Vector3(1, 1, 1), trigger: true));
        // Made last, so it comes after the small ones in the movers' list; it starts beside them, apart.
        var big = P.Box("Long", new Vector3(20, 0, 0), new Vector3(1, 1, length), trigger: false);
        w.Step(Dt);
        w.Step(Dt);
        // Everything moves a little each step (the small ones along x, in place), and the long one slides over.
        for (int f = 0; f < 3; f++)
        {
            foreach (var s in smalls) s.transform.position += new Vector3(0.01f, 0, 0);
            big.transform.position = new Vector3(f == 0 ? 10f : 0.01f * f, 0, 0);
            w.Step(Dt);
        }
        float half = length * 0.5f;
        var reached = smalls.Where(s => MathF.Abs(s.transform.position.Z) <= half + 0.5f).ToList();
        Assert.True(reached.Count > 0, layout);
        Assert.All(reached, s => Assert.Equal(1, P.Entries(s)));
        Assert.All(smalls.Except(reached), s => Assert.Equal(0, P.Entries(s)));
        var log = big.GetComponent<TriggerLog>();
        Assert.Equal(reached.Count, log.Count);
        // Pairs are tested in the movers' list order, not in the order along z.
        var order = log.Others.Select(o => o.gameObject.name).ToList();
        Assert.Equal(reached.Select(s => s.gameObject.name), order);
    }

    [Fact]
    public void ManyMoversFarApart_NeverMeet_AndCloseOnesDo()
    {
        var w = new World(1);
        var pairs = new List<(BoxCollider a, BoxCollider b)>();
        for (int i = 0; i < 40; i++)
        {
            // Pairs 1.5 apart at x, 50 apart along z: each pair meets when its two close in, no other.
            var a = P.Box("A" + i, new Vector3(-1.5f, 0, i * 50f), Vector3.One, trigger: true);
            var b = P.Box("B" + i, new Vector3(1.5f, 0, i * 50f), Vector3.One);
            pairs.Add((a, b));
        }
        w.Step(Dt);
        for (int f = 1; f <= 3; f++)
        {
            foreach (var (a, b) in pairs)
            {
                a.transform.position += new Vector3(0.5f, 0, 0);
                b.transform.position -= new Vector3(0.5f, 0, 0);
            }
            w.Step(Dt);
        }
        Assert.All(pairs, p =>
        {
            Assert.Equal(1, P.Entries(p.a));
            Assert.Equal(1, P.Entries(p.b));
            Assert.Same(p.b, p.a.GetComponent<TriggerLog>().Others[0]);
        });
    }
}
