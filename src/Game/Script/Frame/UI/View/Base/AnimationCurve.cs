/*
 * Sorts the keys by time once, then evaluates by finding the two keys around a time and blending
 * their values and tangents; outside the keys the end values hold.
 */
namespace NitroLane;

/// <summary>A curve through keys, cubic Hermite between neighbours; used as a tween's easing.</summary>
public sealed class AnimationCurve : IEaseCurve
{
    readonly Keyframe[] m_Keys;

    public AnimationCurve(params Keyframe[] keys) => m_Keys = keys.OrderBy(k => k.time).ToArray();

    public IReadOnlyList<Keyframe> keys => m_Keys;

    public float Evaluate(float time)
    {
        if (m_Keys.Length == 0) return 0f;
        if (time <= m_Keys[0].time) return m_Keys[0].value;
        if (time >= m_Keys[^1].time) return m_Keys[^1].value;
        int i = 1;
        while (m_Keys[i].time < time) i++;
        var a = m_Keys[i - 1];
        var b = m_Keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // Tangents are slopes per unit of time, hence the factor dt. Keys (0, 0) and (2, 4) with
        // flat tangents give t = 0.5 and value 2 at time 1.
        float t = (time - a.time) / dt, t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * dt * a.outTangent
             + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * dt * b.inTangent;
    }
}
