namespace NitroLane.Engine;

/// <summary>Progress of a background scene load. Held back while activation is not allowed.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    // Set by the loader before the operation is queued or activated.
    internal Task<TemplateDocument> m_Parse = null!;
    internal LoadSceneMode m_Mode;
    public string SceneName { get; internal set; } = "";

    /// <summary>When false the load stops at 0.9 and waits; setting it true lets the scene activate.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>0 while reading, 0.9 once read (and while held back), 1 when the scene is in.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    bool IAwaitable.IsDone => isDone;

    public Scene? scene { get; internal set; }

    /// <summary>Why the load failed, or none.</summary>
    public string? error { get; internal set; }

    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
