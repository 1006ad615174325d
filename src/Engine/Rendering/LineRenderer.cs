/*
 * Holds a line's points, widths and colours as plain data, and stays listed in the world's
 * renderables from attachment until final destruction.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A polyline of a width drawn facing the camera.</summary>
public class LineRenderer : Behaviour
{
    public Vector3[] positions = Array.Empty<Vector3>();
    /// <summary>Positions are in world space, otherwise in the object's local space.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    internal int m_RegistryIndex = -1;

    public int positionCount
    {
        get => positions.Length;
        // A changed count swaps in a new array, so a reference taken earlier goes stale; added
        // points start at zero and a negative count empties the line.
        set { if (value != positions.Length) Array.Resize(ref positions, Math.Max(0, value)); }
    }

    /// <summary>
    /// Reads the start width alone but sets both ends, so writing 0.3 over a 0.2 to 0.1 taper
    /// flattens it.
    /// </summary>
    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] ps)
    {
        // Sized first so the copy fits exactly; the points are copied and the caller's array is
        // not kept.
        positionCount = ps.Length;
        Array.Copy(ps, positions, ps.Length);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : transform.TransformPoint(positions[index]);

    internal override void OnAttached() => m_GameObject.World.Renderables.Add(this);
    internal override void OnFinalDestroy() => m_GameObject.World.Renderables.Remove(this);
}
