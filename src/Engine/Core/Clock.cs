namespace NitroLane.Engine;

/// <summary>The frame clock of one world.</summary>
public sealed class Clock
{
    /// <summary>Longest frame step the game sees; a stall is not replayed as one huge step.</summary>
    public float MaximumDeltaTime = 0.1f;
    public float FixedDeltaTime = 1f / 60f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>The frame's step whether or not the world is paused (what runs during a pause counts on it).</summary>
    public float RealDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    internal float FixedAccumulator;

    internal void Advance(float rawDelta, bool paused = false)
    {
        float unscaled = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        RealDeltaTime = unscaled;
        // A paused world's game clock, scaled and unscaled, stands still.
        if (paused) unscaled = 0f;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        RealtimeSinceStartup += rawDelta < 0 ? 0 : rawDelta;
        FrameCount++;
    }
}
