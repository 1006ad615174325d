using System.Collections;

namespace NitroLane.Engine;

/// <summary>Resumes once the condition stops holding.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) => Condition = condition;
}
