using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>A car driven along a spawned chain of the shipped road pieces for thousands of frames.</summary>
public class ChainDriveTests
{
    readonly Xunit.Abstractions.ITestOutputHelper m_Out;

    public ChainDriveTests(Xunit.Abstractions.ITestOutputHelper output) => m_Out = output;

    /// <summary>
    /// At each speed up to the boost cap, held for the whole drive, with the finger dragging to one side
    /// (the worst case for leaving the centre line): the way points always reach beyond the car, the car never
    /// sinks below the road surface, and every spawn trigger of the pieces it passes is entered.
    /// </summary>
    [Theory]
    [InlineData(13f, 3000, 1)]
    [InlineData(100f, 3000, -1)]
    [InlineData(200f, 3000, 1)]
    [InlineData(300f, 3000, -1)]
    [InlineData(450f, 4000, 1)]
    public void Car_StaysOnAnEndlessRoad(float speed, int frames, int dragSide)
    {
        Log.Capture(true);
        using var f = new RunFixture(7).BuildRun();
        int spawns = 0, despawns = 0;
        f.On(ObserverEventContent.RoadSpawn, _ => spawns++);
        f.On(ObserverEventContent.RoadDespawn, _ => despawns++);
        f.Step();
        f.Move.MinMoveSpeed = speed;
        f.Move.MaxMoveSpeed = speed;
        f.Move.MoveSpeed = speed;
        f.Move.BounceMaxSpeed = 450f;
        f.Player.LaunchCar();
        f.Player.IsInvicible = true;

        float minY = float.MaxValue, maxLateral = 0f, worstMargin = float.MaxValue, x = 360f;
        var wp = f.Roads.MoveWayPoints;
        for (int i = 0; i < frames; i++)
        {
            // A held finger that keeps dragging one way, jumping back before the screen edge.
            x += dragSide * 8f;
            if (x < 40 || x > 680) x = 360;
            f.W.Input.SetPointer(new Vector2(x, 600), true);
            f.Move.MoveSpeed = speed;
            f.Step();
            var pos = f.Car.transform.position;
            minY = MathF.Min(minY, pos.Y);
            Assert.True(wp.Count > 0 && wp[^1].Z > pos.Z + 30f, $"frame {i}: way points end at {wp[^1].Z}, car at {pos.Z}; spawns {spawns}; log: " + string.Join(" | ", Log.Captured.Where(l => !l.Contains("找不到")).TakeLast(5)));
            float lateral = LateralOffset(wp, pos);
            maxLateral = MathF.Max(maxLateral, lateral);
            worstMargin = MathF.Min(worstMargin, AsphaltHalfWidthAt(f.W, pos.Z) - lateral);
        }
        float z = f.Car.transform.position.Z;
        // The piece under the car and the one ahead of it: every piece start passed has had its spawn trigger entered.
        Assert.True(minY >= -2.05f, $"the car sank to {minY}");
        m_Out.WriteLine($"speed {speed}: lowest root y {minY:F3}, largest distance from the curve {maxLateral:F2}, z {f.Car.transform.position.Z:F0}, spawns {spawns}");
        // The drawn asphalt, not the road's far wider collider, is what the car must keep to.
        Assert.True(worstMargin >= 0f, $"the car strayed {-worstMargin} units beyond the asphalt's edge ({maxLateral} from the curve)");
        Assert.True(z > speed * 0.014f * frames * 0.9f, $"the car only got to {z}");
        int passedPieces = CountPiecesStartedBehind(f, z);
        Assert.True(spawns >= passedPieces, $"{spawns} spawn entries for {passedPieces} pieces passed");
        Assert.True(despawns >= passedPieces - 1, $"{despawns} despawn entries for {passedPieces} pieces passed");
    }

    /// <summary>
    /// With no finger on the screen the car keeps to the drawn asphalt of every road piece at every speed up to
    /// the boost cap: a chain of one kind of piece at a time, the car held at the speed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    public void WithNoFinger_TheCarKeepsToTheAsphalt_OfEveryPiece_AtEverySpeed(int roadId)
    {
        var worst = new List<string>();
        foreach (float speed in new[] { 13f, 100f, 200f, 300f, 450f })
        {
            using var f = new RunFixture(7).BuildRun();
            // Only this piece after the first straight.
            EventObserverMgr.Instance.RemoveAllEventListener(ObserverEventType.PlayerCtrlEvent);
            f.On(ObserverEventContent.RoadSpawn, _ => f.Roads.SpawnStraightRoad(roadId, f.Player.GetCurSpeed(), 1, 1));
            f.On(ObserverEventContent.RoadDespawn, _ => f.Roads.DespawnRoad());
            f.On(ObserverEventContent.AddWayPoints, list =>
            {
                f.Roads.AddWayPoints((List<Vector3>)list);
                f.Player.StartMove(f.Roads.MoveWayPoints);
            });
            f.On(ObserverEventContent.PlaneSpawn, _ => f.Roads.SpawnNewPlane());
            f.On(ObserverEventContent.PlaneDespawn, _ => f.Roads.DespawnPlane());
            f.Step();
            f.Move.MinMoveSpeed = f.Move.MaxMoveSpeed = f.Move.MoveSpeed = speed;
            f.Player.LaunchCar();
            f.Player.IsInvicible = true;
            var wp = f.Roads.MoveWayPoints;
            // Far enough for several pieces at speed; the slowest car gets through its first bend.
            int frames = Math.Max(3000, (int)(2000f / (0.014f * speed)));
            float margin = float.MaxValue, at = 0f;
            for (int i = 0; i < frames; i++)
            {
                f.W.Input.SetPointer(new Vector2(360, 600), false);
                f.Move.MoveSpeed = speed;
                f.Step();
                var pos = f.Move.MeshObj.transform.position;
                float m = AsphaltHalfWidthAt(f.W, pos.Z) - LateralOffset(wp, pos);
                if (m < margin) { margin = m; at = pos.Z; }
            }
            m_Out.WriteLine($"road {roadId} speed {speed}: closest to the asphalt's edge {margin:F2} (at z {at:F0})");
            if (margin < 0f) worst.Add($"speed {speed}: {-margin:F2} beyond the edge at z {at:F0}");
        }
        Assert.True(worst.Count == 0, $"road {roadId}: " + string.Join("; ", worst));
    }

    /// <summary>Half the drawn asphalt's width of the road piece under <paramref name="z"/>.</summary>
    static float AsphaltHalfWidthAt(World w, float z)
    {
        RoadSurfaceMesh under = null;
        float start = float.MinValue;
        foreach (var s in w.FindAll<RoadSurfaceMesh>())
        {
            if (s.name != "Surface" || !s.gameObject.activeInHierarchy) continue;
            float pieceZ = s.transform.parent != null ? s.transform.parent.position.Z : s.transform.position.Z;
            if (pieceZ <= z && pieceZ > start) { start = pieceZ; under = s; }
        }
        Assert.True(under != null, $"no road piece under z {z}");
        return under.Width * 0.5f;
    }

    static float LateralOffset(List<Vector3> wp, Vector3 pos)
    {
        for (int i = 1; i < wp.Count; i++)
        {
            if (wp[i].Z < pos.Z || wp[i].Z - wp[i - 1].Z < 1e-4f) continue;
            float t = Math.Clamp((pos.Z - wp[i - 1].Z) / (wp[i].Z - wp[i - 1].Z), 0f, 1f);
            return MathF.Abs(pos.X - (wp[i - 1].X + (wp[i].X - wp[i - 1].X) * t));
        }
        return 0f;
    }

    // Pieces whose spawn trigger (60 units in) lies behind the car, counting the initial piece.
    static int CountPiecesStartedBehind(RunFixture f, float carZ)
    {
        // Piece starts are where the way points of consecutive pieces meet: repeated points.
        var wp = f.Roads.MoveWayPoints;
        int n = 0;
        float start = 0f;
        for (int i = 0; i < wp.Count; i++)
        {
            bool pieceStart = i == 0 || (i > 1 && wp[i - 1] == wp[i - 2] && wp[i] != wp[i - 1]);
            if (pieceStart) start = wp[i].Z;
            if (pieceStart && start + 60f + 2f < carZ) n++;
        }
        return n;
    }
}
