/*
 * Keeps pointer states by frame number, filled through chained At calls, and Apply feeds the
 * matching one to the world's input.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A scripted pointer: press, move and release at given frames.</summary>
public sealed class PointerScript
{
    readonly SortedDictionary<int, (Vector2 pos, bool held)> m_Steps = new();

    public PointerScript At(int frame, Vector2 position, bool held)
    {
        // A second call for the same frame replaces the first.
        m_Steps[frame] = (position, held);
        return this;
    }

    public void Apply(World world)
    {
        // Looks one frame ahead: at count 4, the step set for frame 5 applies.
        int f = world.Clock.FrameCount + 1;
        if (m_Steps.TryGetValue(f, out var s)) world.Input.SetPointer(s.pos, s.held);
        else world.Input.SetPointer(world.Input.PointerPosition, world.Input.PointerHeld);
    }
}
