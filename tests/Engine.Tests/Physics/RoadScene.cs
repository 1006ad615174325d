/*
 * Sets up a long road with many resting colliders and a few moving ones, then drives it one frame
 * per call to Frame. The constructor fills the shared lists: Movers holds the bodies that Frame
 * repositions, and Logs holds the trigger logs that TotalEntries adds up. The car is kept out of
 * Movers because it travels through Move instead of position writes.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

/// <summary>
/// A road-like scene of 300 colliders: 40 pieces (ground, spawn trigger, five item triggers) and 20 moving
/// bodies, one of them a controller driving along the road, the others sweeping back and forth through items.
/// </summary>
sealed class RoadScene
{
    public readonly World World = new(7);
    public readonly CharacterController Car;
    public readonly List<Transform> Movers = new();
    public readonly List<TriggerLog> Logs = new();
    int m_Frame;
    float m_YPos;

    public RoadScene()
    {
        for (int k = 0; k < 40; k++)
        {
            // Pieces are 30 long and laid end to end, so the ground runs from z = 0 to 1200 with
            // its top at y = 0.
            float z = 30f * k;
            P.Box("Ground" + k, new Vector3(0, -0.5f, z + 15), new Vector3(12, 1, 30), log: false);
            Logs.Add(P.Box("Spawn" + k, new Vector3(0, 1, z + 10), new Vector3(12, 4, 0.5f), trigger: true).GetComponent<TriggerLog>());
            for (int i = 0; i < 5; i++)
                Logs.Add(P.Box("Coin" + k + "_" + i, new Vector3(-4 + 2 * i, 0.5f, z + 5 * i + 2), new Vector3(0.6f), trigger: true).GetComponent<TriggerLog>());
        }
        Car = P.Controller("Car", new Vector3(0, 0.6f, 1), radius: 0.8f, height: 1f);
        Logs.Add(Car.GetComponent<TriggerLog>());
        for (int i = 0; i < 19; i++)
        {
            // Movers share the items' height and their five lanes (x from -4 to 4), so sweeping
            // along z takes them through items.
            Component m = i % 3 == 0 ? P.Sphere("Mover" + i, new Vector3(-4 + (i % 5) * 2, 0.5f, 40 * i), 0.4f)
                                     : P.Box("Mover" + i, new Vector3(-4 + (i % 5) * 2, 0.5f, 40 * i), new Vector3(0.8f));
            Movers.Add(m.transform);
            Logs.Add(m.GetComponent<TriggerLog>());
        }
    }

    public int ColliderCount => World.Physics.colliderCount;

    /// <summary>
    /// A pair with a log on both sides adds two to this sum, one for each side.
    /// </summary>
    public int TotalEntries()
    {
        int n = 0;
        for (int i = 0; i < Logs.Count; i++) n += Logs[i].Count;
        return n;
    }

    /// <summary>Moves everything for one frame and runs one physics step.</summary>
    public void Frame()
    {
        m_Frame++;
        m_YPos -= 9.8f / 60f;
        // The factors make 0.84, so an unhindered car gains 0.84 along z per frame. The downward
        // part grows each frame as m_YPos accumulates.
        Car.Move(new Vector3(0, m_YPos, 1f) * 0.014f * 60f);
        // Wraps before the ground ends at 1200; from z = 1 that takes about 1368 frames.
        if (Car.transform.position.Z > 1150f) Car.transform.position = new Vector3(0, 0.6f, 1);
        for (int i = 0; i < Movers.Count; i++)
        {
            var t = Movers[i];
            var p = t.position;
            // Computed from the frame number, not added up, so mover i stays within 12 of z = 40 *
            // i however long the scene runs.
            p.Z = 40 * i + 12f * MathF.Sin(m_Frame * 0.05f + i);
            t.position = p;
        }
        // Cast after the moves and before the step, so the ray meets colliders whose transforms
        // have just changed.
        Engine.Physics.Raycast(new Ray(new Vector3(3, 10, (m_Frame % 1000) * 1.1f), -Vector3.UnitY), out _);
        World.Physics.Step();
    }
}
