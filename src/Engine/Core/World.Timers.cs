/*
 * Hooks the timer scheduler into the world's partial methods: making it, its update, and word of a
 * destroyed component.
 */
namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>The timer scheduler of this world.</summary>
    public TimerScheduler Timers { get; private set; }

    partial void InitTimers() => Timers = new TimerScheduler(this);

    partial void UpdateTimersImpl() => Timers.Update();

    partial void OnDestroyedTimers(Component c) => Timers.OnDestroyed(c);
}
