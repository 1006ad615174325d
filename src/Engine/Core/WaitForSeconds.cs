using System.Collections;

namespace NitroLane.Engine;

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}
