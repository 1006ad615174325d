namespace NitroLane.Tests.GameRun;

/// <summary>Whatever frame cap the player picks, the car covers the same road in a second.</summary>
public class FrameRateTests
{
    static float DistanceInTwoSeconds(float dt)
    {
        using var f = new RunFixture(7).BuildRun();
        f.Step();
        f.Move.MinMoveSpeed = f.Move.MaxMoveSpeed = f.Move.MoveSpeed = 60f;
        f.Player.LaunchCar();
        f.Player.IsInvicible = true;
        float z0 = f.Car.transform.position.Z;
        int frames = (int)MathF.Round(2f / dt);
        for (int i = 0; i < frames; i++) f.W.Step(dt);
        return f.Car.transform.position.Z - z0;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(240)]
    public void TheCar_CoversTheSameRoad_AtAnyFrameRate(int fps)
    {
        float at60 = DistanceInTwoSeconds(1f / 60f);
        // 0.84 × speed a second at 60 frames a second, less the turns of the road.
        Assert.InRange(at60, 60f * 0.84f * 2f * 0.9f, 60f * 0.84f * 2f * 1.01f);
        Assert.InRange(DistanceInTwoSeconds(1f / fps), at60 * 0.97f, at60 * 1.03f);
    }
}
