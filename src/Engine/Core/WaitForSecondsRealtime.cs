using System.Collections;

namespace NitroLane.Engine;

/// <summary>Waits this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}
