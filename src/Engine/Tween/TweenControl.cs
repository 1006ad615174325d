using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>Controls and queries of a tween; all accept a none handle (controls do nothing, queries say false/0).</summary>
public static class TweenControl
{
    static bool Top([NotNullWhen(true)] Tween? t) => t != null && t.m_Active && t.m_Parent == null;

    [return: NotNullIfNotNull(nameof(t))]
    public static T? Pause<T>(this T? t) where T : Tween { if (Top(t)) t.m_Playing = false; return t; }

    /// <summary>Resumes in the current direction.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? Play<T>(this T? t) where T : Tween
    {
        if (Top(t)) t.m_Playing = !(t.m_Backwards ? t.AtStart : t.m_Complete);
        return t;
    }

    /// <summary>Plays towards the end; a completed tween stays where it is.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? PlayForward<T>(this T? t) where T : Tween
    {
        if (Top(t)) { t.m_Backwards = false; t.m_Playing = !t.m_Complete; }
        return t;
    }

    /// <summary>Plays towards the start; OnRewind runs when it gets there.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? PlayBackwards<T>(this T? t) where T : Tween
    {
        if (Top(t)) { t.m_Backwards = true; t.m_Playing = !t.AtStart; }
        return t;
    }

    [return: NotNullIfNotNull(nameof(t))]
    public static T? TogglePause<T>(this T? t) where T : Tween
    {
        if (Top(t)) { if (t.m_Playing) t.m_Playing = false; else t.Play(); }
        return t;
    }

    /// <summary>Back to the start and playing forwards (the delay runs again unless told otherwise).</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? Restart<T>(this T? t, bool includeDelay = true) where T : Tween
    {
        if (Top(t)) t.DoRestart(includeDelay);
        return t;
    }

    /// <summary>Back to the start and paused; OnRewind runs if it had moved.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? Rewind<T>(this T? t, bool includeDelay = true) where T : Tween
    {
        if (Top(t)) t.DoRewind(includeDelay);
        return t;
    }

    /// <summary>Jumps to the end, running OnComplete (endless loops cannot complete).</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? Complete<T>(this T? t) where T : Tween
    {
        if (Top(t)) t.DoComplete();
        return t;
    }

    /// <summary>Jumps to <paramref name="seconds"/> (loops included) and pauses or plays.</summary>
    [return: NotNullIfNotNull(nameof(t))]
    public static T? Goto<T>(this T? t, float seconds, bool andPlay = false) where T : Tween
    {
        if (Top(t)) t.DoGoto(seconds, andPlay);
        return t;
    }

    public static void Kill(this Tween? t, bool complete = false)
    {
        if (Top(t)) t.m_Manager.KillInternal(t, complete);
    }

    public static bool IsActive(this Tween? t) => t != null && t.m_Active;

    /// <summary>Moving in time now (also while waiting out its delay).</summary>
    public static bool IsPlaying(this Tween? t) => t != null && t.m_Active && t.m_Playing && (t.m_Parent == null || t.m_Parent.m_Playing);

    public static bool IsComplete(this Tween? t) => t != null && t.m_Active && t.m_Complete;

    public static bool IsBackwards(this Tween? t) => t != null && t.m_Active && t.m_Backwards;

    /// <summary>Seconds played (loops included unless told otherwise), delay not counted.</summary>
    public static float Elapsed(this Tween? t, bool includeLoops = true)
    {
        if (t == null || !t.m_Active) return 0f;
        if (includeLoops || t.m_Duration <= 0f) return t.m_Position;
        float local = t.m_Position - (int)(t.m_Position / t.m_Duration) * t.m_Duration;
        return t.m_Complete ? t.m_Duration : local;
    }

    /// <summary>Length in seconds (loops included unless told otherwise; endless is infinity).</summary>
    public static float Duration(this Tween? t, bool includeLoops = true)
    {
        if (t == null || !t.m_Active) return 0f;
        return includeLoops ? t.FullDuration : t.m_Duration;
    }

    public static float ElapsedPercentage(this Tween? t)
    {
        if (t == null || !t.m_Active) return 0f;
        float full = t.FullDuration;
        if (float.IsInfinity(full)) return t.m_Duration <= 0 ? 0 : t.Elapsed(false) / t.m_Duration;
        return full <= 0f ? (t.m_Complete ? 1f : 0f) : t.m_Position / full;
    }

    public static int CompletedLoops(this Tween? t)
    {
        if (t == null || !t.m_Active || t.m_Duration <= 0f) return t != null && t.m_Complete ? 1 : 0;
        return Math.Min((int)(t.m_Position / t.m_Duration), t.m_Loops < 0 ? int.MaxValue : t.m_Loops);
    }

    public static float Delay(this Tween? t) => t == null ? 0f : t.m_Delay;
}
