using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

internal sealed class Routine
{
    public enum Wait { NextFrame, EndOfFrame, Time, Realtime, Until, While, Nested, Awaitable }

    public ScriptComponent? Owner;
    public IEnumerator? Body;
    /// <summary>Running: it has its owner and body (both let go when it ends, so a pooled routine holds nothing).</summary>
    [MemberNotNullWhen(true, nameof(Owner), nameof(Body))]
    public bool Alive { get; private set; }
    public int Generation;
    public Wait Kind;
    public float WakeAt;
    public int FrameStamp;
    // Set with the wait kind that reads it: Until and While the condition, Nested the inner routine, Awaitable the awaitable.
    public Func<bool>? Condition;
    public Routine? Inner;
    public int InnerGeneration;
    public IAwaitable? Awaitable;

    public void Begin(ScriptComponent owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Alive = true;
        Generation++;
        Inner = null;
        Condition = null;
        Awaitable = null;
    }

    public void End()
    {
        Alive = false;
        Body = null;
        Owner = null;
        Condition = null;
        Inner = null;
        Awaitable = null;
    }
}
