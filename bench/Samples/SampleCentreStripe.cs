using System.Numerics;

using NitroLane.Engine;

namespace NitroLane.Samples;

/// <summary>
/// The sample road's dashed centre line: every other segment of the centre points, a strip just above
/// the surface. Its sides face the same way as the road the engine builds on the same points.
/// </summary>
public static class SampleCentreStripe
{
    public static void Add(MeshBuilder b, Vector3[] centre, float width, Color color, Vector3 startForward, Vector3 endForward)
    {
        int n = centre.Length;
        var right = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 f = i == 0 ? startForward : i == n - 1 ? endForward : centre[i + 1] - centre[i - 1];
            f.Y = 0;
            if (f.LengthSquared() < 1e-10f) f = Vector3.UnitZ;
            right[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(f)));
        }
        var up = Vector3.UnitY * 0.01f;
        float from = -width * 0.5f, to = width * 0.5f;
        b.Color = color;
        for (int i = 0; i + 1 < n; i += 2)
        {
            Vector3 l0 = centre[i] + right[i] * from + up, r0 = centre[i] + right[i] * to + up;
            Vector3 l1 = centre[i + 1] + right[i + 1] * from + up, r1 = centre[i + 1] + right[i + 1] * to + up;
            b.AddQuad(l0, l1, r1, r0);
        }
    }
}
