namespace NitroLane;

/// <summary>The Bézier maths of a road piece: de Casteljau over all control points, and the piece's sampling.</summary>
public static class RoadCurve
{
    [ThreadStatic] private static Vector3[] t_Work;

    /// <summary>The Bézier point of all the control points at <paramref name="t"/> (clamped to 0..1).</summary>
    public static Vector3 UnlimitBezierCurve(IReadOnlyList<Vector3> points, float t)
    {
        int n = points.Count;
        if (n == 0) return Vector3.Zero;
        var work = t_Work;
        if (work == null || work.Length < n) t_Work = work = new Vector3[Math.Max(n, 16)];
        for (int i = 0; i < n; i++) work[i] = points[i];
        float c = Math.Clamp(t, 0f, 1f);
        for (int level = 0; level < n - 1; level++)
            for (int i = 0; i < n - 1 - level; i++)
                work[i] = Vector3.Lerp(work[i], work[i + 1], c);
        return work[0];
    }

    /// <summary>
    /// Samples at t = 0, 1/N, 2/N … while t ≤ 1 (float accumulation, N the number of control points),
    /// then the last control point once more; the samples are appended to <paramref name="into"/>.
    /// </summary>
    public static void Sample(IReadOnlyList<Vector3> points, List<Vector3> into)
    {
        int n = points.Count;
        if (n == 0) return;
        float step = 1f / n;
        for (float t = 0f; t <= 1f; t += step) into.Add(UnlimitBezierCurve(points, t));
        into.Add(points[n - 1]);
    }
}
