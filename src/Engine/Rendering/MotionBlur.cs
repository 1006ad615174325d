namespace NitroLane.Engine;

/// <summary>
/// On the main camera: while enabled, each frame shows the previous one blended over the new one
/// (<see cref="amount"/> of the old picture), which smears fast motion.
/// </summary>
public class MotionBlur : Behaviour
{
    /// <summary>0 shows only the new frame; close to 1 keeps much of the old ones.</summary>
    public float amount = 0.6f;

    public float ClampedAmount => Math.Clamp(amount, 0f, 0.95f);
}
