using System.Collections;

namespace NitroLane.Engine;

/// <summary>Resumes after rendering, at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }
