namespace NitroLane.Engine;

/// <summary>
/// Animation parameters and a current state. The game only sets and reads parameters; states are
/// named by the last trigger set (or "Idle"), and time runs on while the object is active.
/// </summary>
public sealed class Animator : Behaviour
{
    public string defaultState = "Idle";
    public float stateLength = 1f;

    readonly Dictionary<string, bool> m_Bools = new();
    readonly Dictionary<string, float> m_Floats = new();
    readonly HashSet<string> m_Triggers = new();
    string? m_State;
    float m_StateStart;

    string State => m_State ??= defaultState;

    public void SetBool(string name, bool value) => m_Bools[name] = value;
    public bool GetBool(string name) => m_Bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name)
    {
        m_Triggers.Add(name);
        m_State = name;
        m_StateStart = m_GameObject?.World.Clock.Time ?? 0f;
    }

    public void ResetTrigger(string name) => m_Triggers.Remove(name);

    public bool IsTriggerSet(string name) => m_Triggers.Contains(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        float now = m_GameObject?.World.Clock.Time ?? 0f;
        float len = stateLength <= 0 ? 1f : stateLength;
        return new AnimatorStateInfo { name = State, length = len, normalizedTime = (now - m_StateStart) / len };
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer) =>
        new[] { new AnimatorClipInfo { clipName = State, weight = 1f } };
}
