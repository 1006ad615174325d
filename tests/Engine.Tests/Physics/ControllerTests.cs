/*
 * Drives a CharacterController through box scenes and checks where it ends up, which collision
 * flags Move returns and whether it counts as grounded. The tests cover ground, walls, ledges,
 * overlaps, ignored colliders and rejected input. Most build the scene with the P helpers, step
 * the world once and then call Move. Position checks allow for skinWidth, the small gap the
 * controller may keep from a surface.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

public class ControllerTests
{
    const float Dt = P.Dt;

    /// <summary>
    /// Measured from the world bounds, so it can be compared directly with the height of a surface.
    /// </summary>
    static float Bottom(CharacterController cc) => cc.bounds.min.Y;

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(7f)]
    [InlineData(100f)]
    [InlineData(1000f)]
    [InlineData(20000f)]
    public void DownwardStep_OfAnySize_StaysOnThinGround(float step)
    {
        var w = new World(1);
        P.Box("Road", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 200)); // top at y = 0
        var cc = P.Controller("Car", new Vector3(0, 2f, 0));
        w.Step(Dt);
        for (int i = 0; i < 300; i++)
        {
            // The road is only 0.1 thick and the largest step is 20000, so testing just the end
            // position of a move would miss it.
            var flags = cc.Move(new Vector3(0, -step, 0.2f));
            w.Step(Dt);
            // Frames allowed for landing shrink as the step grows: 0.3 gives 30 and 7 gives about
            // 20. For 0.01 the limit is 320, beyond the loop, so only the asserts after it judge
            // that case.
            if (i > 300 * 0.01f / step + 20) Assert.True((flags & CollisionFlags.Below) != 0, $"frame {i}");
        }
        Assert.InRange(Bottom(cc), 0f, cc.skinWidth + 1e-3f);
        Assert.True(cc.isGrounded);
        Assert.Equal(60f, cc.transform.position.Z, 2);
    }

    [Fact]
    public void CarLikeFall_GrowingEveryFrame_DrivesOverSeamsOfManyRoadPieces()
    {
        var w = new World(1);
        // Pieces 30 long, butted together, each a hair higher or lower than the last.
        for (int k = 0; k < 40; k++)
            P.Box("Piece" + k, new Vector3(0, -0.5f + (k % 3) * 0.002f, 15 + 30 * k), new Vector3(12, 1, 30));
        // Piece tops cycle through 0, 0.002 and 0.004, so the car meets small steps up as well as
        // down at the seams.
        var cc = P.Controller("Car", new Vector3(0, 0.6f, 1), radius: 0.8f, height: 1f);
        w.Step(Dt);
        float yPos = 0f, fallRate = 9.8f;
        for (int i = 0; i < 1800; i++)
        {
            yPos -= fallRate * Dt * 3; // falls three times per frame, never reset
            // The downward part grows with each frame while the forward part stays 0.63, so late
            // moves press far harder into the ground than early ones.
            cc.Move(new Vector3(0, yPos, 1f) * 0.014f * 45f);
            w.Step(Dt);
        }
        // 1800 moves of 0.63 from z = 1 end at 1135, still on the road, which runs to 1200. A car
        // caught on a seam would fall short.
        Assert.Equal(1 + 1800 * 0.014f * 45f, cc.transform.position.Z, 0);
        Assert.InRange(Bottom(cc), -0.001f, 0.006f + cc.skinWidth);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Wall_BlocksTheMove_AndADiagonalMoveSlidesAlongIt()
    {
        var w = new World(1);
        P.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        P.Box("Wall", new Vector3(0, 1.5f, 5.5f), new Vector3(50, 3, 1)); // face at z = 5
        var cc = P.Controller("Car", new Vector3(0, 0.5f, 0));
        w.Step(Dt);
        // The move is 100 long and the wall 1 thick, so the controller must stop at the near face
        // and not come out behind it.
        var flags = cc.Move(new Vector3(0, -0.1f, 100f));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(cc.bounds.max.Z, 5f - 2 * cc.skinWidth, 5f);
        var before = cc.transform.position;
        // Already against the wall, the car loses the whole Z part of the move but must keep all 3
        // units of X.
        cc.Move(new Vector3(3f, -0.1f, 3f));
        Assert.Equal(before.X + 3f, cc.transform.position.X, 3);
        Assert.Equal(before.Z, cc.transform.position.Z, 3);
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Ledge_BelowStepOffset_IsClimbed_HigherIsNot(float ledge, bool climbed)
    {
        var w = new World(1);
        P.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        P.Box("Kerb", new Vector3(0, ledge / 2, 10), new Vector3(50, ledge, 10)); // starts at z = 5
        var cc = P.Controller("Car", new Vector3(0, 0.5f, 0));
        w.Step(Dt);
        // Twenty moves of 0.5 would reach z = 10. A car stopped by the kerb at z = 5 stays below
        // 6, so that threshold separates the two cases.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0, -0.5f, 0.5f));
        Assert.Equal(climbed, cc.transform.position.Z > 6f);
        Assert.InRange(Bottom(cc), (climbed ? ledge : 0f) - 1e-3f, (climbed ? ledge : 0f) + cc.skinWidth + 1e-3f);
    }

    [Fact]
    public void RotatedGround_StillHolds_AndVelocityIsTheMovePerSecond()
    {
        var w = new World(1);
        var ground = P.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Turning about the vertical axis leaves the top level at y = 0, so the expected height is
        // unchanged although the box no longer lines up with the world axes.
        ground.transform.rotation = MathUtil.Euler(0, 35, 0);
        var cc = P.Controller("Car", new Vector3(0, 0.5f, 0));
        w.Step(Dt);
        cc.Move(new Vector3(0.6f, -500f, 0));
        Assert.InRange(Bottom(cc), 0f, cc.skinWidth + 1e-3f);
        Assert.Equal(0.6f / Dt, cc.velocity.X, 1);
    }

    [Fact]
    public void PlacedInsideASolid_IsPushedOut()
    {
        var w = new World(1);
        P.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var cc = P.Controller("Car", new Vector3(0, 0.3f, 0)); // bottom 0.2 under the surface
        w.Step(Dt);
        // The move itself points down, so ending above the surface can only come from the overlap
        // being resolved.
        cc.Move(new Vector3(0, -0.01f, 0));
        Assert.InRange(Bottom(cc), 0f, cc.skinWidth + 1e-3f);
    }

    [Fact]
    public void OwnChildrenAndTriggers_DoNotBlock()
    {
        var w = new World(1);
        var cc = P.Controller("Car", Vector3.Zero);
        var body = P.Box("Body", new Vector3(0, 0, 0.8f), new Vector3(1, 1, 2));
        // As a child of the car, the body overlaps it from the start and would block the move if
        // it counted. The trigger gate lies across the path at z 2.5 to 3.5.
        body.transform.SetParent(cc.transform);
        P.Box("Gate", new Vector3(0, 0, 3), new Vector3(5, 5, 1), trigger: true);
        w.Step(Dt);
        var flags = cc.Move(new Vector3(0, 0, 10));
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(10f, cc.transform.position.Z, 3);
    }

    [Fact]
    public void InactiveController_DoesNotMove()
    {
        var w = new World(1);
        var cc = P.Controller("Car", Vector3.Zero);
        cc.enabled = false;
        // The return value and the position are both checked: a disabled controller reports no
        // contact and stays put.
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.One));
        Assert.Equal(Vector3.Zero, cc.transform.position);
    }

    [Fact]
    public void NonFiniteMotion_IsIgnored()
    {
        var w = new World(1);
        var cc = P.Controller("Car", Vector3.Zero);
        // Only X is invalid here, yet Z must not advance by 1 either: one bad component rejects
        // the whole move.
        cc.Move(new Vector3(float.NaN, 0, 1));
        cc.Move(new Vector3(0, float.NegativeInfinity, 0));
        Assert.Equal(Vector3.Zero, cc.transform.position);
    }
}
