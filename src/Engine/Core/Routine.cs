using System.Collections;

namespace NitroLane.Engine;

internal sealed class Routine
{
    public enum Wait { NextFrame, EndOfFrame, Time, Realtime, Until, While, Nested, Awaitable }

    public ScriptComponent Owner;
    public IEnumerator Body;
    public bool Alive;
    public int Generation;
    public Wait Kind;
    public float WakeAt;
    public int FrameStamp;
    public Func<bool> Condition;
    public Routine Inner;
    public int InnerGeneration;
    public IAwaitable Awaitable;
}
