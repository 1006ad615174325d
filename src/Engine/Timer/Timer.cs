namespace NitroLane.Engine;

/// <summary>
/// A scheduled callback after a duration of scaled game time (or real time), optionally looped,
/// with a per-frame update callback that gets the elapsed seconds. A timer bound to an owner
/// component is cancelled when the owner is destroyed; a callback whose own object was destroyed
/// is never run. Timers are pooled: a handle stays valid until the timer is done or cancelled and
/// a couple of frames more, after which the object may serve a new timer.
/// </summary>
public sealed class Timer
{
    // The scheduler that made it; it sets this before handing the timer out.
    internal TimerScheduler m_Scheduler = null!;
    internal float m_Duration;
    internal Action? m_OnComplete;
    internal Action<float>? m_OnUpdate;
    // The callbacks' objects when they are engine objects, found once when registered: the frame's check that
    // neither was destroyed then reads them, not the delegates and their types.
    internal EngineObject? m_CompleteTarget, m_UpdateTarget;
    internal bool m_Looped, m_RealTime;
    internal Component? m_Owner;
    internal bool m_HasOwner;
    internal float m_StartTime;
    internal float m_PausedAt = -1f;
    internal bool m_Completed, m_Cancelled;
    internal int m_CreatedFrame, m_DoneFrame;

    internal Timer() { }

    /// <summary>Registers a timer with the current world's scheduler.</summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        var world = autoDestroyOwner is not null && autoDestroyOwner.gameObject is not null
            ? autoDestroyOwner.gameObject.World
            : World.Current;
        return world.Timers.Register(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
    }

    /// <summary>Cancels a timer; none is allowed.</summary>
    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public static void CancelAllRegisteredTimers() => World.Current.Timers.CancelAll();

    public static void PauseAllRegisteredTimers() => World.Current.Timers.PauseAll(true);

    public static void ResumeAllRegisteredTimers() => World.Current.Timers.PauseAll(false);

    public float duration => m_Duration;

    public bool isLooped { get => m_Looped; set => m_Looped = value; }

    public bool usesRealTime => m_RealTime;

    /// <summary>Ran out (a looped timer never completes; cancel it to stop it).</summary>
    public bool IsCompleted => m_Completed;

    public bool IsCancelled => m_Cancelled;

    public bool IsPaused => m_PausedAt >= 0f && !IsDone;

    /// <summary>Completed or cancelled, also because its owner was destroyed.</summary>
    public bool IsDone => m_Completed || m_Cancelled || OwnerDead;

    internal bool OwnerDead => m_HasOwner && (m_Owner is null || m_Owner.m_Destroyed);

    public void Cancel()
    {
        if (IsDone && !OwnerDead) return;
        if (!m_Cancelled) m_Scheduler?.MarkDone(this, cancelled: true);
    }

    public void Pause()
    {
        if (IsPaused || IsDone) return;
        m_PausedAt = Now();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        m_StartTime += Now() - m_PausedAt;
        m_PausedAt = -1f;
    }

    public float GetTimeElapsed()
    {
        if (m_Completed) return m_Duration;
        if (m_Cancelled || m_Scheduler == null) return 0f;
        return Math.Clamp((IsPaused ? m_PausedAt : Now()) - m_StartTime, 0f, m_Duration);
    }

    public float GetTimeRemaining() => m_Duration - GetTimeElapsed();

    public float GetRatioComplete() => m_Duration <= 0f ? (m_Completed ? 1f : 0f) : GetTimeElapsed() / m_Duration;

    public float GetRatioRemaining() => 1f - GetRatioComplete();

    internal float Now() => m_Scheduler.Now(m_RealTime);
}
