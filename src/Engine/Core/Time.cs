/*
 * Forwards each static property to the Clock of World.Current, looked up afresh on every access,
 * so nothing is cached here and the values follow whichever world is current.
 */
namespace NitroLane.Engine;

/// <summary>Read access to the current world's clock.</summary>
public static class Time
{
    static Clock C => World.Current.Clock;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float realDeltaTime => C.RealDeltaTime;
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static float realtimeSinceStartup => C.RealtimeSinceStartup;
    public static int frameCount => C.FrameCount;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    /// <summary>
    /// A negative scale is raised to zero before it reaches the clock.
    /// </summary>
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = Math.Max(0f, value); }
}
