/*
 * Starts tweens and bulk operations on the tween manager of the current world. The manager is
 * looked up on every call, so a tween is made in whichever world is current at that moment, and
 * the bulk calls reach that world alone. Each To overload asks the manager for a tweener of a
 * matching kind, then fills in its delegates and end value before returning it for further
 * chaining.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Entry points of the tweening library for the current world.</summary>
public static class Tweens
{
    static TweenManager M => World.Current.Tweening;

    public static Sequence Sequence() => M.NewSequence();

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = M.NewTweener(null, TweenKind.FloatFn, duration);
        // The end value is packed into a Vector4 whatever the type, so the kind, the delegate pair
        // and the components used must agree: a float end of 5 is stored as (5, 0, 0, 0).
        t.m_GetF = getter; t.m_SetF = setter; t.m_EndArg = new Vector4(endValue, 0, 0, 0);
        return t;
    }

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var t = M.NewTweener(null, TweenKind.Vector2Fn, duration);
        t.m_GetV2 = getter; t.m_SetV2 = setter; t.m_EndArg = new Vector4(endValue.X, endValue.Y, 0, 0);
        return t;
    }

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = M.NewTweener(null, TweenKind.Vector3Fn, duration);
        t.m_GetV3 = getter; t.m_SetV3 = setter; t.m_EndArg = new Vector4(endValue, 0);
        return t;
    }

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = M.NewTweener(null, TweenKind.ColorFn, duration);
        t.m_GetC = getter; t.m_SetC = setter; t.m_EndArg = new Vector4(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    /// <summary>A tween that only waits (for delays inside sequences or as a plain timer with callbacks).</summary>
    public static Tweener Interval(float duration)
    {
        // Captured by both lambdas, so each interval has its own variable, running linearly from 0
        // to 1 without touching anything else.
        float dummy = 0f;
        return To(() => dummy, v => dummy = v, 1f, duration).SetEase(Ease.Linear);
    }

    public static int Kill(object? target, bool complete = false) => M.Kill(target, complete);

    public static int KillAll(bool complete = false) => M.KillAll(complete);

    public static bool IsTweening(object? target, bool alsoCheckIfPlaying = false) => M.IsTweening(target, alsoCheckIfPlaying);

    /// <summary>
    /// The number selects the operation in ForTarget: 0 pause, 1 play, 2 complete, 3 restart, 4
    /// rewind. Renumber them on both sides together.
    /// </summary>
    public static int Pause(object? target) => M.ForTarget(target, 0);

    public static int Play(object? target) => M.ForTarget(target, 1);

    public static int Complete(object? target) => M.ForTarget(target, 2);

    public static int Restart(object? target) => M.ForTarget(target, 3);

    public static int Rewind(object? target) => M.ForTarget(target, 4);
}
