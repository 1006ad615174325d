/*
 * Turns the progress of a tween into a value on its target. A shortcut fills a pooled tweener with
 * a target, a kind and an end argument; Startup then captures the start value and works out the
 * end, and Apply eases the progress and writes the blended result. Most kinds pack their value
 * into a Vector4 and go through the Read and Write pair, while look-at, path, shake and text have
 * their own branches. Apply depends on what Startup stored, so Startup must come first. MakeFrom
 * may run before both, and Startup then leaves its start and end alone.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Selects the branch in Startup, Apply, Read and Write. A new blended kind needs a case in both
/// Read and Write: a missing one reads as zero and writes nothing, without an error. A kind with
/// its own branches must also be listed in MakeFrom.
/// </summary>
internal enum TweenKind
{
    Position, LocalPosition, PositionAxis, LocalPositionAxis,
    Euler, LocalEuler, LookAt,
    Scale, ScaleAxis,
    Path, Shake,
    Alpha, ColorAlpha, Color,
    AnchorPos, AnchorPosAxis,
    Text,
    FloatFn, Vector2Fn, Vector3Fn, ColorFn,
}

/// <summary>
/// A tween of one value. The typed shortcuts store target, kind and values here (no closures),
/// so a pooled tweener costs no allocation; value tweens keep the caller's getter and setter.
/// </summary>
public sealed class Tweener : Tween
{
    internal TweenKind m_Kind;
    internal int m_Axis;
    /// <summary>
    /// m_EndArg keeps the caller's argument untouched (also the look-at point and the shake
    /// strength); m_End is the value blended towards, derived from it. Single numbers sit in X, and
    /// colours use all four parts.
    /// </summary>
    internal Vector4 m_Start, m_End, m_EndArg;
    internal Quaternion m_QStart, m_QEnd;
    internal bool m_StartSet;               // From() captured the start already
    internal AxisConstraint m_Constraint;
    internal Vector3 m_Up;
    /// <summary>
    /// The caller's array itself, not a copy. Changing its points after Startup leaves m_PathLength
    /// out of step with the distances PathPoint measures.
    /// </summary>
    internal Vector3[]? m_Path;
    internal PathType m_PathType;
    internal float m_PathLength;
    internal float m_ShakeVibrato;
    internal bool m_ShakeFadeOut;
    internal int m_Seed;
    internal string? m_Text;
    internal bool m_RichText;
    /// <summary>
    /// Visible characters last written to the target; -1 means nothing written yet, so even a count
    /// of 0 is written once.
    /// </summary>
    internal int m_TextShown;

    // Set by Tweens.To for the value kinds (FloatFn..ColorFn) only, and read only for those kinds.
    internal Func<float>? m_GetF; internal Action<float>? m_SetF;
    internal Func<Vector2>? m_GetV2; internal Action<Vector2>? m_SetV2;
    internal Func<Vector3>? m_GetV3; internal Action<Vector3>? m_SetV3;
    internal Func<Color>? m_GetC; internal Action<Color>? m_SetC;

    /// <summary>
    /// Clears what a later use might not set itself, and drops references so that a pooled tweener
    /// does not keep callers' objects alive. Kind and seed are not cleared because NewTweener sets
    /// them right after this call; path type, vibrato, fade-out and rich text are set by the
    /// shortcuts whose kinds read them. A new field without such a setter must be cleared here.
    /// </summary>
    internal override void ResetState()
    {
        base.ResetState();
        m_Axis = 0;
        m_Start = m_End = m_EndArg = default;
        m_QStart = m_QEnd = Quaternion.Identity;
        m_StartSet = false;
        m_Constraint = AxisConstraint.None;
        m_Up = Vector3.UnitY;
        m_Path = null;
        m_PathLength = 0;
        m_Text = null;
        m_TextShown = -1;
        m_GetF = null; m_SetF = null; m_GetV2 = null; m_SetV2 = null;
        m_GetV3 = null; m_SetV3 = null; m_GetC = null; m_SetC = null;
    }

    // The shortcut kinds act on their target: Make sets it to the extended object, which is never none.
    TTarget Target<TTarget>() where TTarget : class => (TTarget)m_Target!;

    /// <summary>
    /// Casts m_Target on every use, so kinds that go through it need a Transform as target.
    /// </summary>
    Transform T => Target<Transform>();

    internal override void Startup()
    {
        if (TargetDead) return;
        switch (m_Kind)
        {
            case TweenKind.LookAt:
                {
                    var t = T;
                    m_QStart = t.rotation;
                    // The direction is fixed here, so later movement of the object or the point
                    // does not change the final rotation.
                    Vector3 dir = new Vector3(m_EndArg.X, m_EndArg.Y, m_EndArg.Z) - t.position;
                    if (m_Constraint == AxisConstraint.X) dir.X = 0;
                    else if (m_Constraint == AxisConstraint.Y) dir.Y = 0;
                    else if (m_Constraint == AxisConstraint.Z) dir.Z = 0;
                    // Without a usable direction (already at the point, or only the constrained
                    // axis differed) the end equals the start and nothing turns.
                    m_QEnd = dir.LengthSquared() < 1e-12f ? m_QStart : MathUtil.LookRotation(dir, m_Up);
                    return;
                }
            case TweenKind.Path:
                {
                    m_Start = V4(T.position);
                    m_PathLength = 0;
                    if (m_Path == null) return;
                    Vector3 prev = V3(m_Start);
                    for (int i = 0; i < m_Path.Length; i++) { m_PathLength += Vector3.Distance(prev, m_Path[i]); prev = m_Path[i]; }
                    return;
                }
            case TweenKind.Shake:
                m_Start = V4(T.localPosition);
                return;
            case TweenKind.Text:
                m_TextShown = -1;
                return;
        }
        // After MakeFrom both ends are already known; reading again would take the jumped-to value
        // as the start.
        if (!m_StartSet) m_Start = Read();
        // Relative angles are not wrapped: a relative (0,360,0) makes a full turn, while the same
        // absolute value from (0,0,0) wraps to no turn at all.
        if (m_Relative && !m_StartSet) m_End = m_Start + m_EndArg;
        else if (!m_StartSet)
        {
            m_End = m_EndArg;
            if (m_Kind == TweenKind.Euler || m_Kind == TweenKind.LocalEuler)
            {
                // Shortest turn per axis, so (0,0,0) to (0,350,0) turns 10 degrees back.
                m_End = new Vector4(
                    m_Start.X + WrapDelta(m_EndArg.X - m_Start.X),
                    m_Start.Y + WrapDelta(m_EndArg.Y - m_Start.Y),
                    m_Start.Z + WrapDelta(m_EndArg.Z - m_Start.Z), 0);
            }
        }
    }

    /// <summary>Makes this a "from" tween: jump to the given value now and animate back to the current one.</summary>
    internal void MakeFrom(bool relative)
    {
        // These kinds work out their motion in Startup or Apply and have no single value to swap,
        // so From leaves them unchanged.
        if (m_Kind is TweenKind.LookAt or TweenKind.Path or TweenKind.Shake or TweenKind.Text || TargetDead) return;
        Vector4 current = Read();
        // With a current value of 5 and an argument of 2, relative runs from 7 to 5 and absolute
        // from 2 to 5.
        m_Start = relative ? current + m_EndArg : m_EndArg;
        m_End = current;
        m_StartSet = true;
        Write(m_Start);
    }

    internal override void Apply(float from, float to, bool backwards, bool callbacks)
    {
        if (TargetDead) return;
        float ratio = LoopRatio(to, backwards);
        float k = EaseRatio(ratio);
        switch (m_Kind)
        {
            case TweenKind.LookAt:
                T.rotation = Quaternion.Slerp(m_QStart, m_QEnd, k);
                return;
            case TweenKind.Path:
                T.position = PathPoint(k);
                return;
            case TweenKind.Shake:
                // Shake takes the ratio before easing, so the ease setting does not affect it.
                T.localPosition = V3(m_Start) + ShakeOffset(ratio);
                return;
            case TweenKind.Text:
                ApplyText(k);
                return;
        }
        // k is not clamped here: an ease that reaches 1.1 takes a 0 to 10 tween to 11 before it
        // settles.
        Write(m_Start + (m_End - m_Start) * k);
    }

    Vector4 Read()
    {
        switch (m_Kind)
        {
            case TweenKind.Position: return V4(T.position);
            case TweenKind.LocalPosition: return V4(T.localPosition);
            case TweenKind.PositionAxis: return new Vector4(Axis(T.position, m_Axis), 0, 0, 0);
            case TweenKind.LocalPositionAxis: return new Vector4(Axis(T.localPosition, m_Axis), 0, 0, 0);
            case TweenKind.Euler: return V4(T.eulerAngles);
            case TweenKind.LocalEuler: return V4(T.localEulerAngles);
            case TweenKind.Scale: return V4(T.localScale);
            case TweenKind.ScaleAxis: return new Vector4(Axis(T.localScale, m_Axis), 0, 0, 0);
            case TweenKind.Alpha: return new Vector4(Target<IAlphaTarget>().alpha, 0, 0, 0);
            case TweenKind.ColorAlpha: return new Vector4(Target<IColorTarget>().color.a, 0, 0, 0);
            case TweenKind.Color: return C4(Target<IColorTarget>().color);
            case TweenKind.AnchorPos: { var v = Target<IAnchoredPositionTarget>().anchoredPosition; return new Vector4(v.X, v.Y, 0, 0); }
            case TweenKind.AnchorPosAxis:
                { var v = Target<IAnchoredPositionTarget>().anchoredPosition; return new Vector4(m_Axis == 0 ? v.X : v.Y, 0, 0, 0); }
            case TweenKind.FloatFn: return new Vector4(m_GetF!(), 0, 0, 0);
            case TweenKind.Vector2Fn: { var v = m_GetV2!(); return new Vector4(v.X, v.Y, 0, 0); }
            case TweenKind.Vector3Fn: return V4(m_GetV3!());
            case TweenKind.ColorFn: return C4(m_GetC!());
            // Look-at, path, shake and text would land here, but Startup and MakeFrom return
            // before reading them.
            default: return default;
        }
    }

    void Write(Vector4 v)
    {
        switch (m_Kind)
        {
            case TweenKind.Position: T.position = V3(v); break;
            case TweenKind.LocalPosition: T.localPosition = V3(v); break;
            // The other axes are read afresh at each write, so an X tween and a Y tween can run on
            // one transform without undoing each other.
            case TweenKind.PositionAxis: T.position = WithAxis(T.position, m_Axis, v.X); break;
            case TweenKind.LocalPositionAxis: T.localPosition = WithAxis(T.localPosition, m_Axis, v.X); break;
            case TweenKind.Euler: T.rotation = MathUtil.Euler(V3(v)); break;
            case TweenKind.LocalEuler: T.localRotation = MathUtil.Euler(V3(v)); break;
            case TweenKind.Scale: T.localScale = V3(v); break;
            case TweenKind.ScaleAxis: T.localScale = WithAxis(T.localScale, m_Axis, v.X); break;
            case TweenKind.Alpha: Target<IAlphaTarget>().alpha = v.X; break;
            case TweenKind.ColorAlpha:
                {
                    var t = Target<IColorTarget>();
                    var c = t.color;
                    c.a = v.X;
                    t.color = c;
                    break;
                }
            case TweenKind.Color: Target<IColorTarget>().color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.AnchorPos: Target<IAnchoredPositionTarget>().anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.AnchorPosAxis:
                {
                    var t = Target<IAnchoredPositionTarget>();
                    var p = t.anchoredPosition;
                    if (m_Axis == 0) p.X = v.X; else p.Y = v.X;
                    t.anchoredPosition = p;
                    break;
                }
            case TweenKind.FloatFn: m_SetF!(v.X); break;
            case TweenKind.Vector2Fn: m_SetV2!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3Fn: m_SetV3!(V3(v)); break;
            case TweenKind.ColorFn: m_SetC!(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    // ---- path ----

    Vector3 PathPoint(float k)
    {
        Vector3 start = V3(m_Start);
        var pts = m_Path;
        if (pts == null || pts.Length == 0) return start;
        // Lands exactly on the last point, free of rounding, and also caps eases that overshoot.
        if (k >= 1f) return pts[^1];
        // All points coincide with the start, so there is no length to divide by.
        if (m_PathLength <= 1e-9f) return k <= 0f ? start : pts[^1];
        // Constant speed along the chords; a curved path follows Catmull-Rom inside each chord.
        float d = k * m_PathLength;
        if (d < 0f) d = 0f;
        Vector3 prev = start;
        // Walks the chords, using up d. Start (0,0,0) with points (3,0,0) and (3,1,0) has length
        // 4; k = 0.875 gives d = 3.5, the first chord takes 3, and the remaining 0.5 of a length-1
        // chord gives (3,0.5,0).
        for (int i = 0; i < pts.Length; i++)
        {
            float len = Vector3.Distance(prev, pts[i]);
            // The last chord takes whatever is left, so rounding in the summed length cannot run
            // past the end.
            if (d <= len || i == pts.Length - 1)
            {
                float u = len > 1e-9f ? Math.Clamp(d / len, 0f, 1f) : 1f;
                if (m_PathType == PathType.Linear) return Vector3.Lerp(prev, pts[i], u);
                // The curve needs a neighbour on each side of the chord; at either end of the path
                // the end point itself is used twice.
                Vector3 p0 = i >= 2 ? pts[i - 2] : (i == 1 ? start : prev);
                Vector3 p3 = i + 1 < pts.Length ? pts[i + 1] : pts[i];
                return CatmullRom(p0, prev, pts[i], p3, u);
            }
            d -= len;
            prev = pts[i];
        }
        return pts[^1];
    }

    /// <summary>
    /// Passes through p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the tangents, so
    /// neighbouring chords join smoothly.
    /// </summary>
    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    // ---- shake ----

    Vector3 ShakeOffset(float ratio)
    {
        if (ratio >= 1f) return Vector3.Zero;
        // Vibrato 10 over 0.5 seconds gives 5 steps. At ratio 0.5, f is 2.5, so the offset is
        // halfway between points 2 and 3.
        int steps = Math.Max(1, (int)MathF.Round(m_ShakeVibrato * MathF.Max(m_Duration, 0.0001f)));
        float f = ratio * steps;
        // Keeps i + 1 within steps if the product rounds up to the full count.
        int i = Math.Min((int)f, steps - 1);
        Vector3 a = ShakePoint(i, steps), b = ShakePoint(i + 1, steps);
        return Vector3.Lerp(a, b, f - i);
    }

    Vector3 ShakePoint(int i, int steps)
    {
        // Both ends are zero, so the shake leaves from and returns to the stored position. A
        // single step therefore has no movement.
        if (i <= 0 || i >= steps) return Vector3.Zero;
        // Point 2 of 5 keeps 0.6 of the strength.
        float fade = m_ShakeFadeOut ? 1f - (float)i / steps : 1f;
        var strength = new Vector3(m_EndArg.X, m_EndArg.Y, m_EndArg.Z);
        return new Vector3(Hash(i, 0), Hash(i, 1), Hash(i, 2)) * strength * fade;
    }

    // Deterministic per tween, and it leaves the game's random stream alone.
    float Hash(int i, int axis)
    {
        // The same seed, step and axis give the same number, which lets ShakeOffset recompute its
        // points each frame without storing them. The products overflow and must wrap, so this
        // needs unchecked arithmetic.
        uint h = (uint)(m_Seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(axis * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        // Maps the low 24 bits, which a float holds exactly, onto -1 to 1.
        return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }

    // ---- text ----

    void ApplyText(float k)
    {
        string full = m_Text ?? "";
        int visible = VisibleLength(full);
        int n = (int)MathF.Round(Math.Clamp(k, 0f, 1f) * visible);
        // Skips the string building and the target's setter while the count stays the same.
        if (n == m_TextShown) return;
        m_TextShown = n;
        // The full string is used at the end because Cut would be a needless copy and the closing
        // tags must be included.
        Target<ITextTarget>().text = n >= visible ? full : Cut(full, n);
    }

    int VisibleLength(string s)
    {
        if (!m_RichText) return s.Length;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A '<' with no '>' after it counts as an ordinary character. Cut must skip tags by
            // the same rule, or its count would not match this one.
            if (s[i] == '<') { int close = s.IndexOf('>', i); if (close > i) { i = close; continue; } }
            n++;
        }
        return n;
    }

    string Cut(string s, int visible)
    {
        if (!m_RichText) return s.Substring(0, visible);
        int n = 0, i = 0;
        for (; i < s.Length; i++)
        {
            if (s[i] == '<') { int close = s.IndexOf('>', i); if (close > i) { i = close; continue; } }
            // Stops only at a visible character, so tags just before it are already included:
            // "<b>Hi</b>" cut to 1 gives "<b>H", with the closing tag not yet there.
            if (n == visible) break;
            n++;
        }
        return s.Substring(0, i);
    }

    // ---- helpers ----

    static float WrapDelta(float d)
    {
        // The remainder keeps its sign, so the result lies within -180 to 180: -350 becomes 10,
        // and exactly 180 stays 180.
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector4 C4(Color c) => new(c.r, c.g, c.b, c.a);

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
