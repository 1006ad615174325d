using System.Collections;

namespace NitroLane.Engine;

/// <summary>Resumes once the condition holds (checked every frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}
