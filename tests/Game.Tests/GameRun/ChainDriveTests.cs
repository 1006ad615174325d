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

        float minY = float.MaxValue, maxLateral = 0f, x = 360f;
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
            maxLateral = MathF.Max(maxLateral, LateralOffset(wp, pos));
        }
        float z = f.Car.transform.position.Z;
        // The piece under the car and the one ahead of it: every piece start passed has had its spawn trigger entered.
        Assert.True(minY >= -2.05f, $"the car sank to {minY}");
        m_Out.WriteLine($"speed {speed}: lowest root y {minY:F3}, largest distance from the curve {maxLateral:F2}, z {f.Car.transform.position.Z:F0}, spawns {spawns}");
        // The road's own collider reaches 18.5 units either side of the curve at its narrowest.
        Assert.True(maxLateral < 12f, $"the car strayed {maxLateral} units from the curve");
        Assert.True(z > speed * 0.014f * frames * 0.9f, $"the car only got to {z}");
        int passedPieces = CountPiecesStartedBehind(f, z);
        Assert.True(spawns >= passedPieces, $"{spawns} spawn entries for {passedPieces} pieces passed");
        Assert.True(despawns >= passedPieces - 1, $"{despawns} despawn entries for {passedPieces} pieces passed");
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
