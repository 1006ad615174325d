/*
 * Plays scripted pointer frames into MouseOption and checks its drag reading and the swipe it
 * publishes as a PlayerChangeDir event. Each frame sets the pointer, begins the frame, queries the
 * option and ends the frame, so the query always falls inside an open frame.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

public class InputTests
{
    /// <summary>Pointer x per frame (negative: finger up) and the drag reading of the last frame.</summary>
    [Theory]
    [InlineData(new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f }, 0f)]          // resting finger
    [InlineData(new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 105f }, 5f)]          // a 5-pixel drag
    [InlineData(new[] { 100f, 110f, 120f, -1f }, 0f)]                                         // a tap steers nothing
    [InlineData(new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, -1f, 400f, 400f, 400f, 400f, 400f, 400f, 400f, 400f }, 0f)] // jump to a new touch
    [InlineData(new[] { 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, -1f, 400f, 400f, 400f, 400f, 400f, 400f, 400f, 400f, 407f }, 7f)]
    public void DragSteering(float[] xs, float last)
    {
        using var f = new RunFixture(2);
        var input = new MouseOption();
        // Starts as NaN so that a script with no frames cannot pass as a reading of 0.
        float v = float.NaN;
        foreach (var x in xs)
        {
            // A negative x lifts the finger: -1 gives position (0, 500) with held false.
            f.W.Input.SetPointer(new Vector2(MathF.Max(x, 0), 500), x >= 0);
            f.W.BeginFrame(RunFixture.Dt);
            v = input.GetFingerPos();
            f.W.EndFrame();
        }
        Assert.Equal(last, v);
    }

    [Theory]
    [InlineData(-25f, 10f, SwipeDirectionEnum.SwipeLeft)]
    [InlineData(25f, 5f, SwipeDirectionEnum.SwipeRight)]
    [InlineData(5f, -30f, SwipeDirectionEnum.None)]
    public void Swipe(float dx, float dy, SwipeDirectionEnum expected)
    {
        using var f = new RunFixture(2);
        f.Record(ObserverEventContent.PlayerChangeDir);
        var input = new MouseOption();
        // The first frame puts the finger down, the second moves it by (dx, dy) while still held.
        foreach (var (p, held) in new[] { (new Vector2(300, 300), true), (new Vector2(300 + dx, 300 + dy), true) })
        {
            f.W.Input.SetPointer(p, held);
            f.W.BeginFrame(RunFixture.Dt);
            input.CheckMoveDir();
            f.W.EndFrame();
        }
        // No event counts as None, while Single fails if one swipe is published twice.
        Assert.Equal(expected, f.Events.Select(e => (SwipeDirectionEnum)e.param).DefaultIfEmpty(SwipeDirectionEnum.None).Single());
    }
}
