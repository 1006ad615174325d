namespace NitroLane.Engine;

/// <summary>
/// Marks an override of a per-frame callback (Update, FixedUpdate, LateUpdate) that does nothing but call
/// the named parameterless hook of its own class, a hook that does nothing there. The world then calls the
/// callback only for scripts whose type overrides the hook below that class: a base that forwards every frame
/// would otherwise put each of its scripts on the frame's lists, and walking them costs the frame even when
/// every hook is empty.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ForwardsToAttribute(string hook) : Attribute
{
    public string Hook { get; } = hook;
}
