using System.Collections;

namespace NitroLane.Engine;

/// <summary>Something else (a load operation, say) that a routine can wait for.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
