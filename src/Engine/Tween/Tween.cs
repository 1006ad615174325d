namespace NitroLane.Engine;

/// <summary>
/// A running animation: a tweener (one value) or a sequence (tweens laid out in time).
/// Tweens are pooled: a handle stays valid until the tween is killed (by hand, by completion
/// with auto-kill on, or because its target was destroyed); after that the object may serve a
/// new tween, so drop handles of finished fire-and-forget tweens. Settings and controls are the
/// extension methods of <see cref="TweenSettings"/> and <see cref="TweenControl"/>.
/// </summary>
public abstract class Tween
{
    internal TweenManager m_Manager = null!; // set by the manager before a tween is handed out
    internal bool m_Active;
    internal Sequence? m_Parent;
    internal int m_KilledFrame;
    internal int m_CreatedFrame;

    internal object? m_Target;
    internal EngineObject? m_TargetObject;

    internal float m_Duration;          // one loop
    internal int m_Loops = 1;           // -1: endless
    internal LoopType m_LoopType;
    internal float m_Delay, m_DelayElapsed;
    internal float m_Position;          // across loops, 0..FullDuration
    internal bool m_Playing, m_Backwards, m_Complete, m_Started;
    internal bool m_AutoKill = true, m_IgnoreTimeScale, m_Relative;
    internal Ease m_Ease;
    internal IEaseCurve? m_Curve;

    internal Action? m_OnStart, m_OnUpdate, m_OnComplete, m_OnRewind, m_OnKill, m_OnStepComplete;

    public object? target => m_Target;

    internal float FullDuration => m_Loops < 0 ? float.PositiveInfinity : m_Duration * m_Loops;

    internal bool TargetDead => m_TargetObject is not null && m_TargetObject.m_Destroyed;

    /// <summary>Nothing is left for it to act on (a sequence: every tween in it has lost its target).</summary>
    internal virtual bool Orphaned => TargetDead;

    internal bool AtStart => m_Position <= 0f && !m_Complete;

    internal virtual void ResetState()
    {
        m_Active = false;
        m_Parent = null;
        m_Target = null;
        m_TargetObject = null;
        m_Duration = 0;
        m_Loops = 1;
        m_LoopType = LoopType.Restart;
        m_Delay = m_DelayElapsed = 0;
        m_Position = 0;
        m_Playing = true;
        m_Backwards = m_Complete = m_Started = false;
        m_AutoKill = true;
        m_IgnoreTimeScale = m_Relative = false;
        m_Ease = Ease.OutQuad;
        m_Curve = null;
        m_OnStart = m_OnUpdate = m_OnComplete = m_OnRewind = m_OnKill = m_OnStepComplete = null;
    }

    internal float EaseRatio(float t) => m_Curve != null ? m_Curve.Evaluate(t) : EaseMath.Evaluate(m_Ease, t);

    /// <summary>Captures start values the first time the tween is reached.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at full position <paramref name="to"/>, coming from <paramref name="from"/>.</summary>
    internal abstract void Apply(float from, float to, bool backwards, bool callbacks);

    /// <summary>The one place that moves a tween in time and raises its callbacks.</summary>
    internal void MoveTo(float to, bool backwards, bool callbacks)
    {
        float full = FullDuration;
        if (to < 0f) to = 0f;
        if (to > full) to = full;
        if (!m_Started)
        {
            m_Started = true;
            Startup();
            if (callbacks) Invoke(m_OnStart);
            if (!m_Active) return;
        }
        float from = m_Position;
        bool wasComplete = m_Complete;
        m_Position = to;
        if (m_Complete && (backwards || to < full)) m_Complete = false;
        int loopsBefore = CompletedLoopsAt(from);
        Apply(from, to, backwards, callbacks);
        if (!m_Active) return;
        if (callbacks)
        {
            Invoke(m_OnUpdate);
            if (!m_Active) return;
            if (m_OnStepComplete != null && CompletedLoopsAt(to) != loopsBefore) Invoke(m_OnStepComplete);
            if (!m_Active) return;
        }
        if (!backwards && to >= full)
        {
            if (wasComplete) return;
            m_Complete = true;
            m_Playing = false;
            if (callbacks) Invoke(m_OnComplete);
            // A completion callback may restart the tween; then it lives on.
            if (m_Active && m_Complete && m_AutoKill && m_Parent == null) m_Manager.KillInternal(this, false);
        }
        else if (backwards && to <= 0f && (from > 0f || wasComplete))
        {
            m_Playing = false;
            if (callbacks) Invoke(m_OnRewind);
        }
    }

    int CompletedLoopsAt(float pos) => m_Duration <= 0f ? 0 : (int)(pos / m_Duration);

    internal void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween callback failed: {e}"); }
    }

    /// <summary>Ratio 0..1 within the loop at full position <paramref name="pos"/>, yoyo applied, not eased.</summary>
    internal float LoopRatio(float pos, bool backwards)
    {
        if (m_Duration <= 0f) return backwards ? 0f : 1f;
        int loop = (int)(pos / m_Duration);
        float local = pos - loop * m_Duration;
        if (m_Loops > 0 && loop >= m_Loops) { loop = m_Loops - 1; local = m_Duration; }
        if (m_LoopType == LoopType.Yoyo && (loop & 1) == 1) local = m_Duration - local;
        return Math.Clamp(local / m_Duration, 0f, 1f);
    }

    // ---- controls (reached through TweenControl) ----

    internal void DoRestart(bool includeDelay)
    {
        if (includeDelay) m_DelayElapsed = 0f;
        if (m_Started) MoveTo(0f, true, false);
        m_Position = 0f;
        m_Complete = false;
        m_Backwards = false;
        m_Playing = true;
    }

    internal void DoRewind(bool includeDelay)
    {
        if (includeDelay) m_DelayElapsed = 0f;
        bool moved = m_Position > 0f || m_Complete;
        if (m_Started) MoveTo(0f, true, false);
        m_Complete = false;
        m_Backwards = false;
        m_Playing = false;
        if (moved) Invoke(m_OnRewind);
    }

    internal void DoComplete()
    {
        if (m_Loops < 0 || m_Complete) return;
        m_DelayElapsed = m_Delay;
        MoveTo(FullDuration, false, true);
    }

    internal void DoGoto(float to, bool andPlay)
    {
        if (m_Loops < 0 && float.IsInfinity(to)) return;
        m_DelayElapsed = m_Delay;
        MoveTo(to, to < m_Position, true);
        if (m_Active) m_Playing = andPlay && !(m_Complete && !m_Backwards);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (!m_Playing) return;
        if (!m_Backwards && m_DelayElapsed < m_Delay)
        {
            m_DelayElapsed += dt;
            if (m_DelayElapsed < m_Delay) return;
            dt = m_DelayElapsed - m_Delay;
            m_DelayElapsed = m_Delay;
        }
        if (m_Loops < 0 && m_Parent == null && this is Tweener && m_Duration > 0f && m_Position >= 2f * m_Duration)
        {
            // Endless loops: keep the position small (whole yoyo pairs) so float precision holds.
            float pair = 2f * m_Duration;
            m_Position -= MathF.Floor(m_Position / pair) * pair;
        }
        MoveTo(m_Position + (m_Backwards ? -dt : dt), m_Backwards, true);
    }
}
