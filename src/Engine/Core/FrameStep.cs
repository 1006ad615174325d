namespace NitroLane.Engine;

/// <summary>The steps of a world's frame, in the order they run (see World.Frame.cs).</summary>
public enum FrameStep
{
    Clock,
    SceneLoads,
    Starts,
    PointerToUI,
    FixedSteps,
    Updates,
    FrameRoutines,
    Timers,
    Pools,
    Tweens,
    LateUpdates,
    Cameras,
    SettleUI,
    Audio,
    /// <summary>Everything between the end of <see cref="World.BeginFrame"/> and the start of <see cref="World.EndFrame"/>: the drawing.</summary>
    Render,
    EndOfFrameRoutines,
    Destroy,
    InputEnd,
}
