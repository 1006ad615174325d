using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>Chained settings of a tween; each returns the tween itself and ignores a none handle.</summary>
public static class TweenSettings
{
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetEase<T>(this T? t, Ease ease) where T : Tween
    {
        if (t != null) { t.m_Ease = ease; t.m_Curve = null; }
        return t;
    }

    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetEase<T>(this T? t, IEaseCurve? curve) where T : Tween
    {
        if (t != null) t.m_Curve = curve;
        return t;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first start (not between loops).</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetDelay<T>(this T? t, float seconds) where T : Tween
    {
        if (t != null && !t.m_Started && t.m_Parent == null) t.m_Delay = MathF.Max(0f, seconds);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1 endless).</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetLoops<T>(this T? t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t == null || t.m_Started || t.m_Parent != null) return t;
        t.m_Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.m_LoopType = type;
        return t;
    }

    /// <summary>With false the tween stays after it completes and can be replayed until killed.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetAutoKill<T>(this T? t, bool autoKill = true) where T : Tween
    {
        if (t != null) t.m_AutoKill = autoKill;
        return t;
    }

    /// <summary>True: runs on real time, also while the game time scale is 0.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetUpdate<T>(this T? t, bool independentOfTimeScale) where T : Tween
    {
        if (t != null) t.m_IgnoreTimeScale = independentOfTimeScale;
        return t;
    }

    /// <summary>The end value counts from the start value (end = start + given value).</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetRelative<T>(this T? t, bool relative = true) where T : Tween
    {
        if (t != null && !t.m_Started) t.m_Relative = relative;
        return t;
    }

    /// <summary>Ties the tween to an object, for Kill(target) and the destroyed-target rule.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? SetTarget<T>(this T? t, object? target) where T : Tween
    {
        if (t != null) { t.m_Target = target; t.m_TargetObject = target as EngineObject; }
        return t;
    }

    /// <summary>Jumps to the given value now and animates back to the value the target has now.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static Tweener? From(this Tweener? t, bool relative = false)
    {
        if (t != null && t.m_Active && !t.m_Started) t.MakeFrom(relative);
        return t;
    }

    [return: NotNullIfNotNull(nameof(t))]
    public static T? OnStart<T>(this T? t, Action? a) where T : Tween { if (t != null) t.m_OnStart = a; return t; }
    [return: NotNullIfNotNull(nameof(t))]
    public static T? OnUpdate<T>(this T? t, Action? a) where T : Tween { if (t != null) t.m_OnUpdate = a; return t; }
    [return: NotNullIfNotNull(nameof(t))]
    public static T? OnComplete<T>(this T? t, Action? a) where T : Tween { if (t != null) t.m_OnComplete = a; return t; }
    /// <summary>Runs when the tween gets back to its start: Rewind, or playing backwards to the start.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? OnRewind<T>(this T? t, Action? a) where T : Tween { if (t != null) t.m_OnRewind = a; return t; }
    [return: NotNullIfNotNull(nameof(t))]
    public static T? OnKill<T>(this T? t, Action? a) where T : Tween { if (t != null) t.m_OnKill = a; return t; }
    /// <summary>Runs at the end of every loop.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? OnStepComplete<T>(this T? t, Action? a) where T : Tween { if (t != null) t.m_OnStepComplete = a; return t; }
}
