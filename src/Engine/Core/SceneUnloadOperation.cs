namespace NitroLane.Engine;

/// <summary>Progress of a scene unload; done on the frame after it was asked for.</summary>
public sealed class SceneUnloadOperation : IAwaitable
{
    internal Scene? m_Scene;
    public bool isDone { get; internal set; }
    bool IAwaitable.IsDone => isDone;
    public float progress => isDone ? 1 : 0;
    public event Action<SceneUnloadOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
