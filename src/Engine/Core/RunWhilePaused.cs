namespace NitroLane.Engine;

/// <summary>
/// Marks an object whose subtree keeps running while the world is paused (an ad overlay, a pause window).
/// </summary>
public sealed class RunWhilePaused : Component
{
}
