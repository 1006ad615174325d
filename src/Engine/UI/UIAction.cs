namespace NitroLane.Engine;

/// <summary>
/// A list of listeners for a UI notification (button click, value change). Copies of a template start
/// with no listeners: code wires them at run time.
/// </summary>
[Settings]
public class UIAction
{
    readonly List<Action> m_Calls = new();
    Action[] m_Snapshot = Array.Empty<Action>();
    bool m_Changed;

    public int listenerCount => m_Calls.Count;

    public void AddListener(Action call)
    {
        if (call == null) return;
        m_Calls.Add(call);
        m_Changed = true;
    }

    public void RemoveListener(Action call)
    {
        if (m_Calls.Remove(call)) m_Changed = true;
    }

    public void RemoveAllListeners()
    {
        m_Calls.Clear();
        m_Changed = true;
    }

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke()
    {
        if (m_Changed) { m_Snapshot = m_Calls.ToArray(); m_Changed = false; }
        var s = m_Snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A UI notification carrying a value.</summary>
[Settings]
public class UIAction<T>
{
    readonly List<Action<T>> m_Calls = new();
    Action<T>[] m_Snapshot = Array.Empty<Action<T>>();
    bool m_Changed;

    public int listenerCount => m_Calls.Count;

    public void AddListener(Action<T> call)
    {
        if (call == null) return;
        m_Calls.Add(call);
        m_Changed = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (m_Calls.Remove(call)) m_Changed = true;
    }

    public void RemoveAllListeners()
    {
        m_Calls.Clear();
        m_Changed = true;
    }

    public void Invoke(T value)
    {
        if (m_Changed) { m_Snapshot = m_Calls.ToArray(); m_Changed = false; }
        var s = m_Snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}
